using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>
/// The player's flap: a tap (a press of the primary pointer button that no button took) or the space key (not a
/// gamepad's face button that clicked the button in focus), unless a modal window holds the input.
/// </summary>
public static class PlayInput
{
    public static bool Flapped() =>
        ((Input.GetMouseButtonDown(0) && !EventSystem.IsPointerOverGameObject()) || (Input.GetKeyDown(KeyCode.Space) && !Runtime.Current.Ui.KeysConsumed)) && !Modal.HoldsInput;
}
