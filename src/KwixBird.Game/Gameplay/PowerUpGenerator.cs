using System.Numerics;
using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>Spawns a random pickup from the pool at the right edge on a repeating timer.</summary>
public sealed class PowerUpGenerator : Component
{
    public static PowerUpGenerator? Instance;

    static PowerUpGenerator() => ProgramState.OnReset(static () => Instance = null);

    public float RespawnTime = 1f;
    public float Spread = 0.5f;

    private readonly string[] _templates = ["PowerUP", "PowerUPdoritos", "PowerUPilluminati", "PowerUPsanic", ""];

    protected override void Awake() => Instance = this;

    public void StartGenerator() => InvokeRepeating(nameof(GeneratePowerUp), RespawnTime, RespawnTime);

    public void StopGenerator() => CancelInvoke(nameof(GeneratePowerUp));

    /// <summary>One of the five pickup templates, each with probability 1/5; the soda pickup follows the content switch.</summary>
    public string GetRandomPowerUp()
    {
        _templates[4] = KwixMasterRace.IsCopyright() ? "PowerUPmtn_C" : "PowerUPmtn";
        return _templates[KwixBird.Platform.Random.Range(0, 5)];
    }

    private void GeneratePowerUp()
    {
        float y = KwixBird.Platform.Random.Range(-Spread, Spread);
        GameObject? pickup = ObjectPooler.Instance?.GetPooledObject(GetRandomPowerUp());
        if (pickup is null)
        {
            return;
        }
        pickup.Transform.Position = new Vector3(1f, y, 0f);
        pickup.SetActive(true);
    }
}
