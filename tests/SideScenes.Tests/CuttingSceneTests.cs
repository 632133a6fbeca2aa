using Engine;
using Trelvo.Runtime;

namespace SideScenes.Tests;

/// <summary>The cutting scene played through the test host: a finger swipes at the flying boxes.</summary>
public sealed class CuttingSceneTests
{
    [Fact]
    public void Cuts_count_the_combo_a_miss_and_a_hit_break_it_and_the_record_survives_a_restart()
    {
        var data = Path.Combine(Path.GetTempPath(), "flock-cutting-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var game = new CuttingFixture(data))
            {
                Prefs.DeleteAll();
                game.Load();
                var ui = game.Screen;
                Assert.Equal("MAX COMBO: 0", ui.highscoreLabelText.text);
                var assets = CuttingAssets.Current;
                var successes = Probe.On(assets.SuccessCut);
                var fails = Probe.On(assets.FailedCut);
                var damage = Probe.On(assets.Damaged);
                var uncut = Probe.On(assets.Uncut);

                // A matching swipe: the box splits into the straight halves at its own turn, the combo is 1, a record.
                var first = game.NextInReach();
                game.Swipe(first.currentCutDirection);
                Assert.True(game.Host.StepUntil(() => first.currentState == Cuttable.LocalState.Cut, 10), "the box was not cut");
                Assert.Equal(1, successes.Count);
                Assert.Equal("1", ui.scoreText.text);
                Assert.Equal("+1", ui.pointAmountText.text);
                Assert.Contains(ui.pointLabelText.text, ui.successLabels);
                Assert.Equal("NEW RECORD!", ui.highscoreLabelText.text);
                Assert.Equal(ui.maxComboColor, ui.highscoreLabelText.color);
                Assert.Equal(1, Prefs.GetInt("MAXCOMBO"));
                var cardinal = Assert.Single(game.Effects, e => e.gameObject.activeSelf);
                Assert.Equal(CuttableVFX.CutAlignment.Cardinal, cardinal.cutAlignment);
                Assert.True(game.Host.StepUntil(() => cardinal.leftRb.position.Y < first.transform.position.Y - 0.5f, 30), "the halves did not fall");

                // Swiped the opposite way: a miss, the box still splits (with the player's direction), the combo is 0.
                var second = game.NextInReach();
                var opposite = (CutDirection)(((int)second.currentCutDirection + 4) % 8);
                game.Swipe(opposite);
                Assert.True(game.Host.StepUntil(() => second.currentState == Cuttable.LocalState.Cut, 10), "the box was not cut");
                // The opposite direction (four steps round) leaves the straight halves at the box's own turn.
                var split = game.Effects.Where(e => e.gameObject.activeSelf && e != cardinal).Single();
                Assert.Equal(CuttableVFX.CutAlignment.Cardinal, split.cutAlignment);
                Assert.True(MathF.Abs(System.Numerics.Quaternion.Dot(second.transform.rotation, split.transform.rotation)) > 0.9999f);
                Assert.Equal(1, fails.Count);
                Assert.Equal("0", ui.scoreText.text);
                Assert.Equal("Miss!", ui.pointLabelText.text);
                Assert.Equal(ui.failedColor, ui.pointLabelText.color);
                Assert.Equal("MAX COMBO: 1", ui.highscoreLabelText.text);
                Assert.Equal(1, Prefs.GetInt("MAXCOMBO"));

                // Left alone, the next box reaches the player: one hit, the flinch, "Ouch!".
                var third = game.NextInReach();
                Assert.True(game.Host.StepUntil(() => third.currentState == Cuttable.LocalState.Hide, 60));
                Assert.False(third.gameObject.activeSelf);
                Assert.Equal(1, damage.Count);
                game.Host.Step(3);
                Assert.Equal(1, damage.Count);
                Assert.Same(game.Player.damagedState, game.Player.stateMachine.CurrentState);
                Assert.Equal("Ouch!", ui.pointLabelText.text);
                Assert.Equal(0, uncut.Count);

                // A swipe at nothing: the window closes with the uncut event, and nothing on screen changes.
                Assert.True(game.Host.StepUntil(() => !game.Cuttables.Any(c => c.gameObject.activeSelf && c.currentState == Cuttable.LocalState.Moving && c.transform.position.Z < 12f), 10));
                game.Swipe(0f);
                game.Host.StepSeconds(0.3f);
                Assert.Equal(1, uncut.Count);
                Assert.Equal("0", ui.scoreText.text);
                Assert.DoesNotContain(game.Host.Errors, e => true);
            }

            // The program starts again on the same data: the record is still there.
            using (var again = new CuttingFixture(data))
            {
                again.Load();
                var ui = again.Screen;
                Assert.Equal(1, ui.maxCombo);
                Assert.Equal("MAX COMBO: 1", ui.highscoreLabelText.text);

                // Equalling the best is no record; beating it is.
                var one = again.NextInReach();
                again.Swipe(one.currentCutDirection);
                Assert.True(again.Host.StepUntil(() => one.currentState == Cuttable.LocalState.Cut, 10));
                Assert.Equal("1", ui.scoreText.text);
                Assert.Equal("MAX COMBO: 1", ui.highscoreLabelText.text);
                var two = again.NextInReach();
                again.Swipe(two.currentCutDirection);
                Assert.True(again.Host.StepUntil(() => two.currentState == Cuttable.LocalState.Cut, 10));
                Assert.Equal("2", ui.scoreText.text);
                Assert.Equal("NEW RECORD!", ui.highscoreLabelText.text);
                Assert.Equal(2, Prefs.GetInt("MAXCOMBO"));
            }
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
