using System.Numerics;
using KwixBird.Game.Scenes;
using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>Now and then (every fifth ready screen) the autopilot starts today's daily challenge instead of a plain run.</summary>
internal sealed class DailyTurns
{
    public const int Every = 5;

    private int _readyScreens;
    private GameController? _scene;

    /// <summary>Where to press on the ready screen: the daily control when its turn has come, else <paramref name="start"/>.</summary>
    public Vector2 ReadyPress(Vector2 start)
    {
        if (_scene != GameController.Instance)
        {
            _scene = GameController.Instance;
            _readyScreens++;
        }
        return _readyScreens % Every == 0 && GameObject.Find(DailyInterface.ButtonName) is { ActiveInHierarchy: true } daily
            ? UiSystem.ScreenCentre(daily.GetComponent<RectTransform>()!)
            : start;
    }
}
