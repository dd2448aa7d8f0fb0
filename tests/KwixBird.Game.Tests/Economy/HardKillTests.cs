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

    private static int RunAndKill(string dataDirectory, TimeSpan delay)
    {
        using Process child = ChildProgram.Start(ShopLoop.Command, dataDirectory);
        int reported = -1;
        var ready = new TaskCompletionSource();
        child.OutputDataReceived += (_, line) =>
        {
            if (line.Data == ShopLoop.Ready)
            {
                ready.TrySetResult();
            }
            else if (int.TryParse(line.Data, NumberStyles.Integer, CultureInfo.InvariantCulture, out int step))
            {
                Volatile.Write(ref reported, step);
            }
        };
        child.BeginOutputReadLine();
        Assert.True(ready.Task.Wait(TimeSpan.FromSeconds(120)), "the scene never came up");
        Thread.Sleep(delay);
        Assert.False(child.HasExited, $"the loop ended by itself with status {(child.HasExited ? child.ExitCode : 0)}");
        child.Kill();
        child.WaitForExit();
        return Volatile.Read(ref reported);
    }
}
