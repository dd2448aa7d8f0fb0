/*
 * Kills a running purchase loop at varying moments and checks that the stored wallet matches a
 * state the loop can pass through. RunAndKill starts PurchaseLoop as a child program, follows the
 * step numbers it prints and returns the last one. The test then reopens the same directory in
 * this process and compares owned entries and funds with the loop's arithmetic.
 */
using System.Diagnostics;
using System.Globalization;
using KwixBird.Platform;
using KwixBird.Services.Shop;
using KwixBird.Services.Tests.KillTarget;
using KwixBird.Services.Tests.Support;

namespace KwixBird.Services.Tests.Shop;

public sealed class HardKillTests
{
    /// <summary>A kill lands between two writes of a step about a third of the time, so one run kills the loop a dozen times.</summary>
    [Fact]
    public void A_kill_in_the_middle_of_payouts_and_purchases_leaves_the_wallet_as_before_or_after_a_step()
    {
        for (int kill = 1; kill <= 12; kill++)
        {
            using var data = new TempDirectory();
            int reported = RunAndKill(data.Path, TimeSpan.FromMilliseconds(97 * kill));

            var log = new Log();
            ShopManager shop = PurchaseLoop.Open(data.Path, log);
            int owned = shop.Items.Count(i => i.IsOwned);
            int funds = shop.GetFunds(PurchaseLoop.Coins);
            ProgramState.Reset();

            // Step k is printed after its purchase, so a report of 10 means at least 11 owned
            // entries; more is fine, as the kill may come before the print.
            Assert.True(owned > reported, $"{reported + 1} steps were reported stored, {owned} entries are owned");
            Assert.True(shop.Items.Take(owned).All(i => i.IsOwned), "the owned entries are not the first ones bought");
            // With 12 entries owned, the wallet holds 3 × 12 = 36 coins, or 48 if the kill came
            // after step 12 was paid its 12 coins but before its purchase.
            int before = PurchaseLoop.Leftover * owned;
            Assert.True(funds == before || funds == before + PurchaseLoop.Payout(owned),
                $"kill {kill}: {owned} entries owned with {funds} coins: neither {before} nor {before + PurchaseLoop.Payout(owned)}");
            Assert.Empty(log.Recent);
        }
    }

    /// <summary>Starts the loop, kills it hard once it has stored a few steps and the delay has passed; the last step it reported.</summary>
    private static int RunAndKill(string dataDirectory, TimeSpan delay)
    {
        using Process child = ChildProgram.Start(PurchaseLoop.Command, dataDirectory);
        int reported = -1;
        var ready = new TaskCompletionSource();
        child.OutputDataReceived += (_, line) =>
        {
            if (int.TryParse(line.Data, NumberStyles.Integer, CultureInfo.InvariantCulture, out int step))
            {
                Volatile.Write(ref reported, step);
                if (step >= 10)
                {
                    ready.TrySetResult();
                }
            }
        };
        child.BeginOutputReadLine();
        Assert.True(ready.Task.Wait(TimeSpan.FromSeconds(60)), "the loop stored no steps");
        Thread.Sleep(delay);
        Assert.False(child.HasExited, $"the loop ended by itself with status {(child.HasExited ? child.ExitCode : 0)}");
        child.Kill();
        // Without a timeout this also waits until the redirected output has been read to its end,
        // so the last number printed counts.
        child.WaitForExit();
        return Volatile.Read(ref reported);
    }
}
