/*
 * Drives the runner from two shared states, the current power-up and GameOver. During Sanic it
 * moves left and shows the caption at x = -0.5; at game over it rushes back the other way. Under
 * any other state it is held at its starting position with the caption rearmed.
 */
using System.Collections;
using System.Numerics;
using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>The runner that crosses the screen during the Sanic power-up and shows its caption once per run-through.</summary>
public sealed class Sanic : Component
{
    public float Speed = 1f;
    public string SanicText = "FASTER THAN SANIC";
    public Text SanicLabel = null!;

    private Vector3 _position;
    private bool _textShown;

    protected override void Awake()
    {
        _position = Transform.Position;
        SanicLabel.Value = string.Empty;
    }

    protected override void OnEnable() => Transform.Position = _position;

    protected override void Update()
    {
        if (PowerUp.CurrentPowerup == CurrentPowerUp.Sanic)
        {
            if (!GameController.GameOver)
            {
                Transform.Translate(-Speed * Time.deltaTime, 0f, 0f);
                // _textShown keeps later frames beyond -0.5 from starting the caption again.
                if (Transform.Position.X <= -0.5f && !_textShown)
                {
                    StartCoroutine(ShowSanicText());
                }
            }
            else
            {
                // Ten times the normal pace: Speed 1 gives 10 units per second.
                Transform.Translate(Speed * 10f * Time.deltaTime, 0f, 0f);
                SanicLabel.Value = string.Empty;
            }
            return;
        }
        Transform.Position = _position;
        SanicLabel.Value = string.Empty;
        _textShown = false;
    }

    private IEnumerator ShowSanicText()
    {
        // With no yield here, this runs during the call itself, before the coroutine is scheduled.
        _textShown = true;
        SanicLabel.Value = SanicText;
        return TimedStep.After(1.5f, static label => label.Value = string.Empty, SanicLabel);
    }
}
