using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>Shows and hides a panel with a show clip and a hide clip stepped on real time, so they play while the game is paused.</summary>
[RequireComponent(typeof(Animation))]
public sealed class FadePanel : Component
{
    public string ShowAnimName = string.Empty;
    public string HideAnimName = string.Empty;

    private Animation _animation = null!;
    private string _currentClip = string.Empty;

    protected override void Awake() => _animation = GameObject.GetComponent<Animation>()!;

    public void SetActive(bool active)
    {
        if (active == GameObject.ActiveSelf)
        {
            return;
        }
        _currentClip = string.Empty;
        if (active)
        {
            GameObject.SetActive(true);
            _currentClip = ShowAnimName;
        }
        else if (string.IsNullOrEmpty(HideAnimName))
        {
            GameObject.SetActive(false);
            return;
        }
        else
        {
            _currentClip = HideAnimName;
        }
        if (!string.IsNullOrEmpty(_currentClip))
        {
            // The clip's first pose is applied now, so the panel is never drawn in the pose it was left in.
            _animation.Play(_currentClip);
            _animation.Sample();
            _animation[_currentClip].Enabled = false;
        }
    }

    protected override void Update()
    {
        if (string.IsNullOrEmpty(_currentClip))
        {
            return;
        }
        AnimationState state = _animation[_currentClip];
        state.Time += MathF.Min(Time.unscaledDeltaTime, Time.maximumDeltaTime);
        state.Enabled = true;
        _animation.Sample();
        state.Enabled = false;
        if (state.Time >= state.Length)
        {
            if (_currentClip == HideAnimName)
            {
                GameObject.SetActive(false);
            }
            _currentClip = string.Empty;
        }
    }
}
