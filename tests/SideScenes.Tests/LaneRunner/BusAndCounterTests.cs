/*
 * Checks the two ways the lane runner passes news around: event channels with a list of listeners,
 * and counters that report their updates. Listeners here write what they hear into lists, so both
 * the number and the order of calls can be compared. The coin counter is reached through a static
 * member, so its test removes its listener at the end.
 */
using Engine;
using Trelvo.Runtime;

namespace SideScenes.Tests.LaneRunner;

public class BusAndCounterTests
{
    sealed class Probe
    {
        public readonly List<string> Heard = new();
        public void A(LevelFinishEventArgs e) => Heard.Add("A");
        public void B(LevelFinishEventArgs e) => Heard.Add("B");
    }

    [Fact]
    public void A_channel_keeps_multicast_rules_twice_added_runs_twice_and_a_raise_walks_the_list_it_began_with()
    {
        var channel = new NonSerializableGameEvent<LevelFinishEventArgs>();
        var probe = new Probe();
        var args = new LevelFinishEventArgs(probe);
        channel.Invoke(args);                      // nobody listening: nothing happens

        channel.AddListener(probe.A);
        channel.AddListener(probe.B);
        channel.AddListener(probe.A);
        channel.Invoke(args);
        Assert.Equal(["A", "B", "A"], probe.Heard);

        // A fresh callback for the same method removes the one added last.
        channel.RemoveListener(new Action<LevelFinishEventArgs>(probe.A));
        probe.Heard.Clear();
        channel.Invoke(args);
        Assert.Equal(["A", "B"], probe.Heard);

        // Leaving during a raise still gets this raise's call; a listener added during it waits for the next.
        var late = new Probe();
        Action<LevelFinishEventArgs> leaver = null!;
        // The lambda captures the variable and not its value, so it acts on the new channel
        // assigned on the next line.
        leaver = _ => { channel.RemoveListener(probe.B); channel.RemoveListener(leaver); channel.AddListener(late.A); };
        channel = new NonSerializableGameEvent<LevelFinishEventArgs>();
        channel.AddListener(leaver);
        channel.AddListener(probe.B);
        probe.Heard.Clear();
        channel.Invoke(args);
        Assert.Equal(["B"], probe.Heard);
        Assert.Empty(late.Heard);
        // The list now holds only the late listener, so the first probe hears nothing more.
        channel.Invoke(args);
        Assert.Equal(["B"], probe.Heard);
        Assert.Equal(["A"], late.Heard);
        Assert.Same(probe, args.Source);
    }

    [Fact]
    public void Counters_notify_every_update_and_the_coin_total_lives_in_the_preference_store()
    {
        using var lane = new LaneHost();
        var heard = new List<int>();
        Action<int> listener = heard.Add;
        CurrencyManager.Currency.ValueChanged += listener;
        try
        {
            Assert.False(Prefs.HasKey("CurrencyCount"));
            Assert.Equal(0, CurrencyManager.Currency.GetValue());
            CurrencyManager.Currency.UpdateValue(3);
            // The same value again still notifies, and it replaces the total: the store holds 3,
            // not 6.
            CurrencyManager.Currency.UpdateValue(3);
            Assert.Equal([3, 3], heard);
            Assert.Equal(3, Prefs.GetInt("CurrencyCount"));
            CurrencyManager.Currency.CurrentValue = 5;   // silent
            Assert.Equal([3, 3], heard);
            Assert.Equal(5, CurrencyManager.Currency.GetValue());
            Assert.False(Prefs.HasKey("HighestScore"));
        }
        finally { CurrencyManager.Currency.ValueChanged -= listener; }

        // A separate counter starts at 0, so the first update passes 1 and the second repeats it.
        var score = new Currency();
        var scores = new List<int>();
        score.ValueChanged += scores.Add;
        score.UpdateValue(score.GetValue() + 1);
        score.UpdateValue(1);
        Assert.Equal([1, 1], scores);
    }
}
