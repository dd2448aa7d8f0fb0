using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>Keeps a second label saying what the first one says (the ready screen's rewards button repeats the caption of the game-over one).</summary>
public sealed class CaptionFollower : Component
{
    public Text Source = null!;
    public Text Target = null!;

    protected override void LateUpdate()
    {
        if (!ReferenceEquals(Target.Value, Source.Value))
        {
            Target.Value = Source.Value;
        }
    }
}
