using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using KwixBird.Desktop.Cli;
using KwixBird.Desktop.Hosting;
using KwixBird.Desktop.Windowing;
using KwixBird.Platform;
using Raylib_cs;
using Color = KwixBird.Platform.Color;
using Image = Raylib_cs.Image;
using Texture2D = KwixBird.Platform.Texture2D;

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
