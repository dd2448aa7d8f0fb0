using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>One sector of the bonus wheel: its weight in percent and the arrow's angle that points at it.</summary>
public sealed class BonusItem : IComparable
{
    public string Name = string.Empty;
    public float ProbabilityPercent;
    public int ID;

    /// <summary>Rotation about z, in degrees, at which the arrow points at this sector.</summary>
    public float Angle;

    /// <summary>The label on the wheel over this sector, which says what drawing it pays.</summary>
    public Text? Label;

    public float Percent => ProbabilityPercent / 100f;

    public int CompareTo(object? obj) => Percent.CompareTo(((BonusItem)obj!).Percent);
}
