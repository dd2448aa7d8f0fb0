using System.Numerics;
using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>Scrolls a repeating strip left, its offset a pure function of the game clock wrapped at one tile.</summary>
public sealed class MoveRepeately : Component
{
    public float Speed;
    public float TileSizeX;

    private Vector3 _startPosition;

    protected override void Start() => _startPosition = Transform.Position;

    protected override void Update()
    {
        if (GameController.GameOver)
        {
            Enabled = false;
        }
        float offset = Mathf.Repeat(Time.time * Speed, TileSizeX);
        Vector3 p = Transform.Position;
        Transform.Position = new Vector3(_startPosition.X - offset, p.Y, p.Z);
    }
}
