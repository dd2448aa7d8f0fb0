using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>
/// The top of the view for a body: it cannot rise above <see cref="Top"/>, and rising into it ends the rise. It holds
/// the body down once physics has moved it in the frame: in the updates where physics runs first, after them where
/// the updates do.
/// </summary>
[RequireComponent(typeof(Rigidbody2D))]
public sealed class Ceiling : Component
{
    public float Top = 1f;

    private Rigidbody2D _body = null!;

    protected override void Awake() => _body = GameObject.GetComponent<Rigidbody2D>()!;

    protected override void Update()
    {
        if (Runtime.Current.Order == FrameOrder.PhysicsFirst)
        {
            HoldDown();
        }
    }

    protected override void LateUpdate()
    {
        if (Runtime.Current.Order == FrameOrder.UpdatesFirst)
        {
            HoldDown();
        }
    }

    private void HoldDown()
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
