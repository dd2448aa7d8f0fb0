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

    protected override void Awake() => Instance = this;

    public void StartGenerator() => InvokeRepeating(nameof(GeneratePowerUp), RespawnTime, RespawnTime);

    public void StopGenerator() => CancelInvoke(nameof(GeneratePowerUp));

    /// <summary>One pickup template per kind, each kind equally likely; the soda pickup follows the content switch.</summary>
    public string GetRandomPowerUp()
    {
        bool copyright = KwixMasterRace.IsCopyright();
        IReadOnlyList<PowerUpKind> kinds = PowerUpKinds.All;
        return kinds[KwixBird.Platform.Random.Range(0, kinds.Count)].OfferedPickup(copyright).Template;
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
