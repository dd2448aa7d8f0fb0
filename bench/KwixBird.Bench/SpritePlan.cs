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

/// <summary>One spinning sprite of the scenery: its picture, place, starting turn, spin in degrees a second and tint.</summary>
internal readonly record struct SpritePlan(int Picture, Vector2 Position, float Angle, float Spin, Color Tint);
