using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>Keyboard players press the button on this object with space or Enter (a gamepad's face button is space), while it is shown, no modal window holds the input and the keys did not click the button in focus.</summary>
[RequireComponent(typeof(Button))]
public sealed class PressWithKeys : Component
{
    private Button _button = null!;

    protected override void Awake() => _button = GameObject.GetComponent<Button>()!;

    protected override void Update()
    {
        if ((Input.GetKeyDown(KeyCode.Space) || Input.GetKeyDown(KeyCode.Return)) && _button.Interactable && !Modal.HoldsInput
            && !Runtime.Current.Ui.KeysConsumed)
        {
            _button.OnClick.Invoke();
        }
    }
}
