using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>The top of the view for a body: it cannot rise above <see cref="Top"/>, and rising into it ends the rise.</summary>
[RequireComponent(typeof(Rigidbody2D))]
public sealed class Ceiling : Component
{
    public float Top = 1f;

    private Rigidbody2D _body = null!;

    protected override void Awake() => _body = GameObject.GetComponent<Rigidbody2D>()!;

    protected override void Update()
    {
        if (Transform.Position.Y <= Top)
        {
            return;
        }
        Transform.Position = Transform.Position with { Y = Top };
        if (_body.Velocity.Y > 0f)
        {
            _body.Velocity = _body.Velocity with { Y = 0f };
        }
    }
}
