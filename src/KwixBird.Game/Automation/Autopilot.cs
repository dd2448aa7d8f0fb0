using System.Numerics;
using KwixBird.Game.Scenes;
using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>
/// Plays the game through the pointer, as a person would: it taps to start, flaps when the bird is below the
/// next gap (or a pickup worth taking) and not already rising fast, uses the economy at each game over (<see cref="EconomyAutopilot"/>) and presses restart after it.
/// It decides after each frame and its taps reach the game in the next one.
/// </summary>
public sealed class Autopilot : Component
{
    private const float AimBelow = 0.06f;
    private const float RisingFast = 0.5f;

    private readonly OnlinePilot _online = new();
    private readonly AdPilot _ads = new();
    private readonly DailyTurns _daily = new();
    private bool _pointerDown;
    private GameController? _restarted;
    private GameObject? _pool;
    private GameObject? _readyScreen;
    private GameController? _scene;
    private readonly EconomyAutopilot _economy = new();

    /// <summary>Creates the autopilot on an object that survives scene loads.</summary>
    public static Autopilot Create()
    {
        var go = new GameObject(nameof(Autopilot));
        GameObject.DontDestroyOnLoad(go);
        return go.AddComponent<Autopilot>();
    }

    protected override void LateUpdate()
    {
        InputState input = Runtime.Current.Input;
        if (_pointerDown)
        {
            input.QueuePointerUp(input.PointerPosition);
            _pointerDown = false;
            return;
        }
        if (_ads.TryAct(out Vector2 adControl, out bool pressAd))
        {
            if (pressAd) Press(input, adControl);
            return;
        }
        if (_online.Decide(out Vector2? onlinePress))
        {
            if (onlinePress is { } at)
            {
                Press(input, at);
            }
            return;
        }
        SceneObjects();
        if (_readyScreen is { ActiveInHierarchy: true })
        {
            // A daily run waits for its ghosts, so that it flies with them.
            if (GhostRuns.Preparing)
            {
                return;
            }
            Press(input, _daily.ReadyPress(PlayAreaCentre()));
            return;
        }
        BirdController? bird = BirdController.Instance;
        if (bird is null || !GameObject.Exists(bird.GameObject))
        {
            return;
        }
        if (!bird.Enabled)
        {
            if (Buttons.Instance is { } panel && panel.RestartButton2.ActiveInHierarchy && _economy.Busy(out Vector2? economyPress))
            {
                if (economyPress is { } at)
                {
                    Press(input, at);
                }
                return;
            }
            // One press of restart per run: a second one would land on the next ready screen and start it at once.
            if (Buttons.Instance is { } buttons && buttons.RestartButton2.ActiveInHierarchy && _restarted != GameController.Instance)
            {
                _restarted = GameController.Instance;
                Press(input, UiSystem.ScreenCentre(buttons.RestartButton2.GetComponent<RectTransform>()!));
            }
            return;
        }
        Vector3 position = bird.Transform.Position;
        float vy = bird.GameObject.GetComponent<Rigidbody2D>()!.Velocity.Y;
        if (position.Y < TargetHeight(position.X) - AimBelow && vy < RisingFast)
        {
            Press(input, PlayAreaCentre());
        }
    }

    private void Press(InputState input, Vector2 at)
    {
        input.QueuePointerDown(at);
        _pointerDown = true;
    }

    private static Vector2 PlayAreaCentre()
    {
        ScreenInfo screen = Runtime.Current.Screen;
        return new Vector2(screen.Width / 2f, screen.Height / 2f);
    }

    /// <summary>The gap of the nearest pipe pair ahead, or a pickup on the way to it; mid-screen when nothing is ahead.</summary>
    private float TargetHeight(float birdX)
    {
        GameObject? pool = _pool;
        float nearestPipeX = float.MaxValue;
        float target = Tuning.GapCentre;
        float pickupX = float.MaxValue;
        float pickupY = 0f;
        if (pool is null)
        {
            return target;
        }
        float clearance = Tuning.PipeWidth / 2f + Tuning.BirdRadius;
        Transform t = pool.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            GameObject o = t.GetChild(i).GameObject;
            if (!o.ActiveInHierarchy)
            {
                continue;
            }
            Vector3 p = o.Transform.Position;
            if (o.GetComponent<Pipe>() is not null && p.X + clearance > birdX && p.X < nearestPipeX)
            {
                nearestPipeX = p.X;
                target = p.Y + Tuning.GapCentre;
            }
            else if (o.GetComponent<PowerUp>() is { Enabled: true } && p.X > birdX && p.X < pickupX)
            {
                pickupX = p.X;
                pickupY = p.Y;
            }
        }
        bool pipesHarmless = PowerUp.CurrentPowerup != CurrentPowerUp.None || !GameController.IsPowerUpDone;
        bool pickupFirst = pickupX < nearestPipeX - clearance && MathF.Abs(pickupY - target) < Tuning.Gap * 1.5f;
        return pickupX < float.MaxValue && (pickupFirst || pipesHarmless) ? pickupY + AimBelow : target;
    }

    /// <summary>Finds the scene's pool and ready screen again whenever a new scene has started.</summary>
    private void SceneObjects()
    {
        if (_scene != GameController.Instance || !GameObject.Exists(_pool))
        {
            _scene = GameController.Instance;
            _pool = GameObject.Find(ObjectNames.ObjectPool);
            _readyScreen = GameObject.Find(ObjectNames.ReadyScreen);
        }
    }
}
