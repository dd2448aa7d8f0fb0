/*
 * Each update adds speed times frame time to the local Z angle, so the turn per second does not
 * depend on frame rate.
 */
using System.Numerics;
using KwixBird.Platform;

namespace KwixBird.Bench;

/// <summary>Turns its object at a steady rate.</summary>
internal sealed class Spinner : Component
{
    public float DegreesPerSecond { get; set; }

    protected internal override void Update()
    {
        Vector3 angles = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = angles with { Z = angles.Z + DegreesPerSecond * Time.deltaTime };
    }
}
