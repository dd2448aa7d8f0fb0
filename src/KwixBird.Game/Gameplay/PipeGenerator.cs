/*
 * Keeps a timer that places one pooled pipe pair per tick. Update redraws the height, and
 * GeneratePipe reads the latest draw when the timer fires. Collecting a power-up reaches one of
 * the Start methods through its kind's StartPipes, and all but StartGenerator go through Restart
 * to swap the interval.
 */
using System.Numerics;
using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>Spawns pipe pairs from the pool at the right edge, at a random height, on a repeating timer whose interval follows the power-up.</summary>
public sealed class PipeGenerator : Component
{
    public static PipeGenerator? Instance;

    static PipeGenerator() => ProgramState.OnReset(static () => Instance = null);

    /// <summary>
    /// Intervals in seconds, copied from the PowerUpKinds rows when the component is built; the
    /// timers read these copies, not the table.
    /// </summary>
    public float RespawnTime = PowerUpKinds.None.PipeInterval;
    public float PowerUpSpeed = PowerUpKinds.Zunk.PipeInterval;
    public float PowerUpSpeedMtn = PowerUpKinds.Mtn.PipeInterval;
    public float PowerUpSpeedSanic = PowerUpKinds.Sanic.PipeInterval;
    public float PowerUpSpeedIlluminati = PowerUpKinds.Illuminati.PipeInterval;
    public float Spread = 1f;

    private float _randomY;

    protected override void Awake() => Instance = this;

    protected override void Update() => _randomY = KwixBird.Platform.Random.Range(-Spread, Spread);

    /// <summary>
    /// Cancels nothing, unlike Restart; the first pair comes one full RespawnTime after the call.
    /// </summary>
    public void StartGenerator() => InvokeRepeating(nameof(GeneratePipe), RespawnTime, RespawnTime);

    public void StartProGenerator() => Restart(PowerUpSpeed);

    public void StartMtnGenerator() => Restart(PowerUpSpeedMtn);

    public void StartSanicGenerator() => Restart(PowerUpSpeedSanic);

    public void StartIlluminatiGenerator() => Restart(PowerUpSpeedIlluminati);

    public void StopGenerator() => CancelInvoke(nameof(GeneratePipe));

    /// <summary>The pipe template of the active scene; empty for any other scene.</summary>
    public static string GetPipeTemplate() => SceneNames.PipeTemplate(SceneManager.ActiveSceneName);

    private void Restart(float interval)
    {
        // Without this cancel the old timer would keep spawning beside the new one.
        StopGenerator();
        InvokeRepeating(nameof(GeneratePipe), interval, interval);
    }

    private void GeneratePipe()
    {
        GameObject? pipe = ObjectPooler.Instance?.GetPooledObject(GetPipeTemplate());
        if (pipe is null)
        {
            // With no pooler or no free object only this tick is skipped; the timer goes on.
            return;
        }
        pipe.Transform.Position = new Vector3(1f, _randomY, 0f);
        pipe.Transform.EulerAngles = Vector3.Zero;
        pipe.SetActive(true);
    }
}
