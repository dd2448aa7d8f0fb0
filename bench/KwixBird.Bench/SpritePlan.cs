using System.Numerics;
using KwixBird.Platform;

namespace KwixBird.Bench;

/// <summary>One spinning sprite of the scenery: its picture, place, starting turn, spin in degrees a second and tint.</summary>
internal readonly record struct SpritePlan(int Picture, Vector2 Position, float Angle, float Spin, Color Tint);
