/*
 * Plays one scripted run with twelve chickens and compares their places and poses, as text, with
 * recorded figures. The crowd is spawned directly behind the leader, driven by a fixed series of
 * presses, drags and frame counts, and captured by Snapshot once on the move and once at rest.
 * Describe turns each runner into one line of the text. Spawn places, inputs and frame counts all
 * feed the figures, so changing one of them calls for new constants.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Trelvo.Runtime;

namespace Game.Tests;

/// <summary>
/// The crowd's moves for a fixed seed and input, against what they were: work saved in the frame (skipped
/// passes, kept answers) must leave every chicken where it was, its pose included.
/// </summary>
public class CrowdReplayTests
{
    /// <summary>
    /// Used for the scene and for the world's level list; the two have to match for this course to
    /// be loaded.
    /// </summary>
    const string Course = "Replay_Course";

    [Fact]
    public void A_seeded_run_with_a_crowd_puts_every_chicken_where_it_did()
    {
        using var game = new GameHost(new SceneDefinition(Course, _ => CoursePieces.Track(-6f, 1000f)));
        game.PlayWorldLevels(Course);
        // Set after the host is built, because its constructor clears the store, and before the
        // level loads. A player who already owns a chicken does not start the run with a press, so
        // StartGame is called further down.
        Prefs.SetInt("FIRST_CHICKEN_UNLOCKED", 1);
        Prefs.SetInt("FIRST_CHICKEN_UNLOCKED_USED", 1);
        Prefs.SetInt("FIRST_HAT_BOUGHT", 1);
        game.StartLevel();
        var crowd = game.Crowd;
        // Eleven followers and the leader make twelve. They start in a line behind the leader,
        // from 1.1 units back for i = 1 to 2.1 for i = 11.
        for (int i = 1; i < 12; i++)
        {
            var at = crowd.leader!.RigidbodyPosition - new Vector3(0f, 0f, 1f + i * 0.1f);
            EngineObject.Instantiate(game.Assets.Classic.template, at, Quaternion.Identity).GetComponent<Runner>()!.Join(crowd.leader!);
        }
        ObjectFinder.Find<RunnerUIManager>()!.StartGame();
        // Each input call runs one frame itself, so the first snapshot falls after 1 + 60 + 1 + 40
        // + 1 + 25 = 128 frames.
        game.Press(540);
        game.Host.Step(60);
        game.Drag(900);
        game.Host.Step(40);
        game.Drag(200);
        game.Host.Step(25);
        // The snapshot is plain text, so the frames that follow cannot change it.
        var running = Snapshot(crowd);      // on the move, the finger still down
        game.Release();
        game.Host.Step(30);
        var settled = Snapshot(crowd);      // stopped on their places
        Assert.Equal(ExpectedRunning, running);
        Assert.Equal(ExpectedSettled, settled);
    }

    static string Snapshot(RunnersDisplacementController crowd)
    {
        // The leader comes first and the followers keep their list order, so a change in that
        // order alone changes the text.
        var runners = new[] { crowd.leader! }.Concat(crowd.followers).ToArray();
        Assert.Equal(12, runners.Length);
        return string.Join("\n", runners.Select(Describe));
    }

    /// <summary>
    /// Gives x, z and the rotation's quaternion y, then the height, vertical scale and tilt of the
    /// pose and the turn of the left wing. Four decimals hide smaller drift, and the invariant
    /// culture keeps the decimal point the same on every machine.
    /// </summary>
    static string Describe(Runner r)
    {
        var p = r.transform.position;
        var pose = r.transform.Find(RunnerAnimations.PosePath)!;
        var wing = pose.Find("WingL")!;
        return string.Create(CultureInfo.InvariantCulture,
            $"{p.X:F4} {p.Z:F4} {r.transform.rotation.Y:F4} | {pose.localPosition.Y:F4} {pose.localScale.Y:F4} {pose.localRotation.X:F4} {wing.localRotation.Z:F4}");
    }

    /// <summary>
    /// One row per chicken, leader first. All twelve share the same pose figures, so they hop in
    /// step.
    /// </summary>
    const string ExpectedRunning =
        "-4.7214 27.8400 -0.0010 | 0.1293 1.0124 0.0869 0.2002\n" +
        "-4.6850 24.5982 -0.1654 | 0.1293 1.0124 0.0869 0.2002\n" +
        "-3.7034 24.4280 -0.1474 | 0.1293 1.0124 0.0869 0.2002\n" +
        "-5.3551 23.4661 -0.1129 | 0.1293 1.0124 0.0869 0.2002\n" +
        "-4.4180 23.3904 -0.0933 | 0.1293 1.0124 0.0869 0.2002\n" +
        "-3.3657 23.6161 -0.1194 | 0.1293 1.0124 0.0869 0.2002\n" +
        "-5.3165 22.3811 -0.1175 | 0.1293 1.0124 0.0869 0.2002\n" +
        "-4.3166 22.5622 -0.1288 | 0.1293 1.0124 0.0869 0.2002\n" +
        "-3.2380 22.5697 -0.1495 | 0.1293 1.0124 0.0869 0.2002\n" +
        "-5.3053 21.4235 -0.1227 | 0.1293 1.0124 0.0869 0.2002\n" +
        "-4.3610 21.5052 -0.1137 | 0.1293 1.0124 0.0869 0.2002\n" +
        "-3.3484 21.5812 -0.1217 | 0.1293 1.0124 0.0869 0.2002";
    /// <summary>
    /// Height, tilt and wing are zero for everyone at rest. Just the vertical scale differs: 1.0265
    /// for the leader, 0.9717 for the followers.
    /// </summary>
    const string ExpectedSettled =
        "-4.7216 28.0000 -0.0008 | 0.0000 1.0265 0.0000 0.0000\n" +
        "-5.0326 26.1523 -0.2304 | 0.0000 0.9717 0.0000 0.0000\n" +
        "-4.0510 25.9822 -0.1539 | 0.0000 0.9717 0.0000 0.0000\n" +
        "-5.7027 25.0202 -0.0289 | 0.0000 0.9717 0.0000 0.0000\n" +
        "-4.7656 24.9446 0.0259 | 0.0000 0.9717 0.0000 0.0000\n" +
        "-3.7133 25.1702 -0.0257 | 0.0000 0.9717 0.0000 0.0000\n" +
        "-5.6642 23.9352 -0.0560 | 0.0000 0.9717 0.0000 0.0000\n" +
        "-4.6642 24.1164 -0.0785 | 0.0000 0.9717 0.0000 0.0000\n" +
        "-3.5857 24.1239 -0.1651 | 0.0000 0.9717 0.0000 0.0000\n" +
        "-5.6530 22.9777 -0.0695 | 0.0000 0.9717 0.0000 0.0000\n" +
        "-4.7087 23.0594 -0.0251 | 0.0000 0.9717 0.0000 0.0000\n" +
        "-3.6960 23.1353 -0.0444 | 0.0000 0.9717 0.0000 0.0000";
}
