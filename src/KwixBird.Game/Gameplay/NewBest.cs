using System.Numerics;
using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>
/// The best score's caption on the game-over panel: after a run that beat the best it says so, pulses and sounds
/// an airhorn once; otherwise it is the plain caption.
/// </summary>
public sealed class NewBest : Component
{
    public const string Plain = "BEST";
    public const string Beaten = "NEW BEST!";

    public Text Label = null!;
    public Color PlainColor;
    public Color BeatenColor;
    public AudioClip? Fanfare;

    private bool _beaten;

    protected override void OnEnable()
    {
        _beaten = GameController.NewRecord;
        Label.Value = _beaten ? Beaten : Plain;
        Label.Color = _beaten ? BeatenColor : PlainColor;
        Transform.LocalScale = Vector3.One;
        if (_beaten && Fanfare is not null)
        {
            AudioUtility.Instance?.PlayClip(Fanfare, false);
        }
    }

    protected override void LateUpdate()
    {
        if (_beaten)
        {
            float pulse = 1f + 0.04f * (1f + MathF.Sin(Time.realtimeSinceStartup * 8f));
            Transform.LocalScale = new Vector3(pulse, pulse, 1f);
        }
    }
}
