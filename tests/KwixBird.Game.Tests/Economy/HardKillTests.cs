using System.Diagnostics;
using System.Globalization;
using KwixBird.Game.Tests.KillTarget;
using KwixBird.Platform;
using static KwixBird.Game.Tests.Economy.EconomyTestKit;

namespace KwixBird.Game.Tests.Economy;

public sealed class HardKillTests
{
    /// <summary>Kills the real scene at spread moments of its payouts and purchases; every restart finds the wallet as before or after a step.</summary>
    [Fact]
    public void A_hard_kill_during_payouts_and_purchases_leaves_balance_and_ownership_as_before_or_after_a_step()
    {
        var seen = new HashSet<int>();
        for (int kill = 0; kill < 12; kill++)
        {
            string dir = Directory.CreateTempSubdirectory("kwixbird-kill-").FullName;
            int reported = RunAndKill(dir, TimeSpan.FromMilliseconds(60 + 20 * kill));

            using (GameFixture game = Prepared(() => { }, dataDir: dir))
            {
                string[] owned = [.. Manager.Items.Where(i => i.IsOwned).Select(i => i.Id)];
                int m = owned.Length;
                seen.Add(m);

                Assert.True(m > reported, $"{reported + 1} steps were reported done, {m} entries are owned");
                Assert.Equal(ShopLoop.Entries.Take(m).Select(e => e.Id), owned);
                int before = ShopLoop.Leftover * m;
                Assert.True(Funds == before || (m < ShopLoop.Entries.Count && Funds == before + ShopLoop.Payout(m)),
                    $"kill {kill}: {m} entries owned with {Funds} coins: neither {before} nor {before} + the next payout");
                Assert.DoesNotContain(game.Runtime.Log.Recent, l => l.Text.Contains("shop record", StringComparison.OrdinalIgnoreCase));
            }
            // The scene started the program's analytics in this directory; it stops before the directory goes.
            ProgramState.Reset();
            Directory.Delete(dir, recursive: true);
        }
        Assert.True(seen.Count > 1, "every kill landed at the same step");
    }

    /// <summary>
    /// Another copy holds the storage lock, so each write of the child waits out the lock's patience before it lands:
    /// the child is killed the moment its spin's payout first reaches the file, which is half-way through a payout
    /// stored in more than one write.
    /// </summary>
    [Fact]
    public void A_kill_as_soon_as_a_spin_payout_reaches_the_disk_finds_the_coins_and_the_spent_spin_together()
    {
        const int before = 100;
        string dir = Directory.CreateTempSubdirectory("kwixbird-kill-").FullName;
        // The wallet and a play date two days back, each in its own write as earlier versions stored them: the spin is due.
        using (Prepared(() =>
        {
            StoreWallet(before, [], []);
            StorePlayDate(GameFixture.AfterSwitch.ToLocalTime().AddDays(-2));
        }, dataDir: dir))
        {
            Assert.True(Shop.CanSpin());
        }
        ProgramState.Reset();

        KillWhenPaid(dir);

        using (GameFixture game = Prepared(() => { }, dataDir: dir))
        {
            Assert.Equal(before + SpinOnce.Payout, Funds);
            game.PressReadyRewards();
            Assert.False(Shop.SpinObject.ActiveSelf, "the coins of the spin were kept and the spin is due again");
            Assert.Equal("1337 minutes till next spin m8", Shop.SpinTimer.Value);
        }
        ProgramState.Reset();
        Directory.Delete(dir, recursive: true);
    }

    private static void KillWhenPaid(string dataDirectory)
    {
        using Process child = StartScene(SpinOnce.Command, dataDirectory, _ => { });
        string prefs = Path.Combine(dataDirectory, "secure-prefs.json");
        byte[] stored = File.ReadAllBytes(prefs);
        using (IDisposable? held = new StorageLock(Path.Combine(dataDirectory, StorageLock.FileName), new Log()).Take())
        {
            Assert.NotNull(held);
            child.StandardInput.WriteLine("spin");
            child.StandardInput.Flush();
            var waited = Stopwatch.StartNew();
            while (File.ReadAllBytes(prefs).AsSpan().SequenceEqual(stored))
            {
                Assert.True(waited.Elapsed < TimeSpan.FromSeconds(60), "the payout never reached the file");
                Assert.False(child.HasExited, $"the child ended by itself with status {(child.HasExited ? child.ExitCode : 0)}");
                Thread.Sleep(1);
            }
            child.Kill();
            child.WaitForExit();
        }
    }

    private static int RunAndKill(string dataDirectory, TimeSpan delay)
    {
        int reported = -1;
        using Process child = StartScene(ShopLoop.Command, dataDirectory, line =>
        {
            if (int.TryParse(line, NumberStyles.Integer, CultureInfo.InvariantCulture, out int step))
            {
                Volatile.Write(ref reported, step);
            }
        });
        Thread.Sleep(delay);
        Assert.False(child.HasExited, $"the loop ended by itself with status {(child.HasExited ? child.ExitCode : 0)}");
        child.Kill();
        child.WaitForExit();
        return Volatile.Read(ref reported);
    }

    /// <summary>Starts a child program on its scene and waits until the scene is up; its later lines go to <paramref name="otherLine"/>.</summary>
    private static Process StartScene(string command, string dataDirectory, Action<string> otherLine)
    {
        Process child = ChildProgram.Start(command, dataDirectory);
        var ready = new TaskCompletionSource();
        child.OutputDataReceived += (_, line) =>
        {
            if (line.Data == TargetScene.Ready)
            {
                ready.TrySetResult();
            }
            else if (line.Data is not null)
            {
                otherLine(line.Data);
            }
        };
        child.BeginOutputReadLine();
        if (!ready.Task.Wait(TimeSpan.FromSeconds(120)))
        {
            child.Kill();
            child.Dispose();
            Assert.Fail("the scene never came up");
        }
        return child;
    }
}
