/*
 * Checks the object pool: growth on demand, reuse of inactive copies, lookup by name, placement,
 * and registration of outside objects. The tests open a GameFixture without a scene and build the
 * pool through Pooler, which also runs one step, before they ask for objects. A copy counts as
 * free while it is inactive, so the tests steer the pool by switching objects on and off.
 */
using System.Numerics;
using KwixBird.Platform;

namespace KwixBird.Game.Tests.Services;

public class PoolTests
{
    /// <summary>
    /// The component and its entries are set up within one deferred build, so the entries are
    /// already assigned when the step runs. After that step the copies asked for in advance exist.
    /// </summary>
    private static ObjectPooler Pooler(GameFixture game, params Pool[] entries)
    {
        ObjectPooler pooler = null!;
        game.Runtime.BuildDeferred(() =>
        {
            pooler = new GameObject("Pooler").AddComponent<ObjectPooler>();
            pooler.ObjectTemplates = entries;
        });
        game.Step();
        return pooler;
    }

    private static GameObject Thing(string name) => GameObject.CreateTemplate(name);

    [Fact]
    public void An_empty_entry_grows_on_demand_with_the_template_state_and_name()
    {
        using var game = new GameFixture(scene: null);
        ObjectPooler pooler = Pooler(game, new Pool(Thing("Coin"), 0));
        GameObject coin = pooler.GetPooledObject("Coin")!;
        Assert.Equal("Coin", coin.Name);
        Assert.True(coin.ActiveSelf);
        Assert.Equal("ObjectPool", coin.Transform.Parent!.GameObject.Name);
    }

    /// <summary>
    /// Copies made in advance come out inactive and the caller activates them, while a copy made on
    /// demand comes out active, like its template.
    /// </summary>
    [Fact]
    public void Free_copies_are_handed_out_first_in_list_order_and_the_entry_grows_by_one()
    {
        using var game = new GameFixture(scene: null);
        ObjectPooler pooler = Pooler(game, new Pool(Thing("Coin"), 3));
        Assert.Equal(3, game.All("Coin").Count);
        Assert.Empty(game.Active("Coin"));
        var taken = Enumerable.Range(0, 3).Select(_ =>
        {
            GameObject c = pooler.GetPooledObject("Coin")!;
            Assert.False(c.ActiveSelf);
            // Without this the same copy would still be free and would come back on the next
            // request.
            c.SetActive(true);
            return c;
        }).ToList();
        GameObject fourth = pooler.GetPooledObject("Coin")!;
        Assert.True(fourth.ActiveSelf);
        Assert.Equal(4, game.All("Coin").Count);

        taken[1].SetActive(false);
        Assert.Same(taken[1], pooler.GetPooledObject("Coin"));
    }

    [Fact]
    public void An_unknown_name_gives_nothing_and_placing_it_logs_the_name()
    {
        using var game = new GameFixture(scene: null);
        ObjectPooler pooler = Pooler(game, new Pool(Thing("Coin"), 1));
        // Names are matched with their case, so "coin" does not find "Coin".
        Assert.Null(pooler.GetPooledObject("coin"));
        pooler.InstantiatePooled("Ghost", Vector3.One, out GameObject? obj);
        Assert.Null(obj);
        Assert.True(game.Runtime.Log.Contains(LogLevel.Error, "Object 'Ghost' is not assigned in ObjectPooler"));
        Assert.Empty(game.Active("Coin"));
    }

    [Fact]
    public void Placing_sets_position_then_rotation_then_activates()
    {
        using var game = new GameFixture(scene: null);
        ObjectPooler pooler = Pooler(game, new Pool(Thing("Coin"), 1));
        pooler.InstantiatePooled("Coin", new Vector3(1, 2, 0), new Vector3(0, 0, 45), out GameObject? coin);
        Assert.True(coin!.ActiveInHierarchy);
        Assert.Equal(new Vector3(1, 2, 0), coin.Transform.Position);
        Assert.Equal(45f, coin.Transform.EulerAngles.Z);
    }

    /// <summary>
    /// The world position stays at (3 + 1, 0 + 1, 0) = (4, 1, 0) although the parent changes. Two
    /// entries share the name, and the object is still found by it once it is inactive.
    /// </summary>
    [Fact]
    public void Registering_moves_an_object_under_the_pool_without_moving_it_in_the_world()
    {
        using var game = new GameFixture(scene: null);
        ObjectPooler pooler = Pooler(game, new Pool(Thing("Coin"), 0), new Pool(Thing("Coin"), 0));
        var parent = new GameObject("Parent");
        parent.Transform.Position = new Vector3(3, 0, 0);
        var coin = new GameObject("Coin");
        coin.Transform.SetParent(parent.Transform);
        coin.Transform.LocalPosition = new Vector3(1, 1, 0);
        pooler.PoolObject(coin);
        Assert.Equal(new Vector3(4, 1, 0), coin.Transform.Position);
        Assert.Equal("ObjectPool", coin.Transform.Parent!.GameObject.Name);
        coin.SetActive(false);
        Assert.Same(coin, pooler.GetPooledObject("Coin"));
    }
}
