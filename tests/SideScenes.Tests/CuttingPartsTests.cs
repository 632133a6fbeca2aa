using System.Numerics;
using Engine;
using Engine.Testing;
using Trelvo.Runtime;

namespace SideScenes.Tests;

/// <summary>The cutting scene's rules one by one.</summary>
public sealed class CuttingPartsTests
{
    [Theory]
    // showing, raw angle, tolerance -> matched (the player's sector comes from the same raw angle)
    [InlineData(CutDirection.East, 340f, 0f, true)]       // sector SouthEast, 20 degrees away around the circle
    [InlineData(CutDirection.East, 335f, 0f, false)]      // 25 away
    [InlineData(CutDirection.East, 338f, 0f, true)]       // 22 away: the edge of the half angle
    [InlineData(CutDirection.East, 337.9f, 0f, false)]
    [InlineData(CutDirection.East, 44.9f, 0f, true)]      // East's own sector, whatever the distance
    [InlineData(CutDirection.East, 45f, 0f, false)]       // sector NorthEast, 45 away
    [InlineData(CutDirection.North, 70f, 0f, true)]       // sector NorthEast, 20 away
    [InlineData(CutDirection.North, 67.9f, 0f, false)]    // 22.1 away
    [InlineData(CutDirection.North, 58f, 10f, true)]      // 32 away: inside 22 + 10
    [InlineData(CutDirection.North, 57.9f, 10f, false)]
    [InlineData(CutDirection.SouthEast, 100f, 0f, false)]
    [InlineData(CutDirection.SouthEast, 293f, 0f, true)]  // sector South, 22 away
    [InlineData(CutDirection.SouthEast, 5f, 10f, false)]  // sector East, 50 away across 0
    public void A_cut_matches_in_its_own_sector_or_within_the_half_angle_and_tolerance_around_the_circle(CutDirection showing, float raw, float tolerance, bool matched)
    {
        var sector = (CutDirection)SwipeReader.Sector(raw);
        var expected = sector == showing || Cuttable.AngleAround(raw, 45f * (int)showing) <= 22f + tolerance;
        Assert.Equal(matched, expected);
        using var host = new TestHost([new SceneDefinition(CuttingScene.Name, CuttingScene.Build)]);
        host.LoadScene(CuttingScene.Name);
        host.Step();
        var cuttable = SceneObject.FindAll<Cuttable>(true).First();
        cuttable.gameObject.SetActive(true);
        host.Step();
        cuttable.angleTolerance = tolerance;
        cuttable.Spawn(showing, new Vector3(0f, 1.8f, 20f), new Vector3(0f, 1.8f, 0.5f), 2f);
        Assert.Equal(matched, cuttable.Cut(sector, raw));
        Assert.False(cuttable.Cut(showing, 45f * (int)showing), "a second cut of the same object");
    }

    public static TheoryData<CutDirection, float, bool> Edges()
    {
        var data = new TheoryData<CutDirection, float, bool>();
        foreach (var e in Enum.GetValues<CutDirection>())
        {
            float at = 45f * (int)e;
            data.Add(e, at - 22f, true);       // the half angle, in the sector below
            data.Add(e, at - 22.1f, false);
            data.Add(e, at + 44.9f, true);     // the object's own sector, however far from its direction
            data.Add(e, at + 45f, false);      // the sector above, 45 away
        }
        return data;
    }

    [Theory, MemberData(nameof(Edges))]
    public void Every_direction_accepts_its_own_sector_and_the_half_angle_below_it(CutDirection showing, float raw, bool matched)
    {
        raw = (raw % 360f + 360f) % 360f;
        var sector = (CutDirection)SwipeReader.Sector(raw);
        Assert.Equal(matched, sector == showing || Cuttable.AngleAround(raw, 45f * (int)showing) <= 22f);
    }

    [Theory]
    // player's direction minus the object's, modulo 8 -> diagonal effect, quarter turn
    [InlineData(0, false, false)]
    [InlineData(1, true, false)]
    [InlineData(2, false, true)]
    [InlineData(3, true, true)]
    [InlineData(4, false, false)]
    [InlineData(5, true, false)]
    [InlineData(6, false, true)]
    [InlineData(7, true, true)]
    public void The_split_follows_the_players_direction_relative_to_the_objects(int k, bool diagonal, bool quarter)
    {
        foreach (var e in Enum.GetValues<CutDirection>())
        {
            var c = (CutDirection)(((int)e + k) % 8);
            Assert.Equal((diagonal, quarter), Cuttable.CutEffect(c, e));
        }
    }

    [Fact]
    public void The_effect_of_a_miss_takes_the_players_direction_and_a_match_the_objects_own_turn()
    {
        using var host = new TestHost([new SceneDefinition(CuttingScene.Name, CuttingScene.Build)]);
        host.LoadScene(CuttingScene.Name);
        host.Step(2);
        var cuttable = SceneObject.FindAll<Cuttable>(true).First();
        cuttable.gameObject.SetActive(true);
        host.Step();
        CuttableVFX Live() => SceneObject.FindAll<CuttableVFX>(true).Single(v => v.gameObject.activeSelf);

        cuttable.Spawn(CutDirection.North, new Vector3(0f, 1.8f, 6f), new Vector3(0f, 1.8f, 0.5f), 2f);
        Assert.True(cuttable.Cut(CutDirection.North, 117.5f));
        var matched = Live();
        Assert.Equal(CuttableVFX.CutAlignment.Cardinal, matched.cutAlignment);
        Assert.True(Quaternion.Dot(cuttable.transform.rotation, matched.transform.rotation) is > 0.9999f or < -0.9999f);
        Assert.False(cuttable.decal.activeSelf);
        Assert.False(cuttable.cuttableTrigger.gameObject.activeSelf);
        Assert.True(cuttable.gameObject.activeSelf);   // invisible and still until its pool reuses it
        host.StepSeconds(1.6f);
        Assert.False(matched.gameObject.activeSelf);     // its life is over

        // NorthEast on a box showing North is one step clockwise (k = 7): a miss, the diagonal halves turned a quarter.
        cuttable.Spawn(CutDirection.North, new Vector3(0f, 1.8f, 6f), new Vector3(0f, 1.8f, 0.5f), 2f);
        Assert.False(cuttable.Cut(CutDirection.NorthEast, 52f));   // 38 degrees off: beyond 22 + the scene's 10
        var missed = Live();
        Assert.Equal(CuttableVFX.CutAlignment.Diagonal, missed.cutAlignment);
        var turned = Maths.Euler(Cuttable.LaunchEuler(CutDirection.North) + new Vector3(0f, 0f, 90f));
        Assert.True(MathF.Abs(Quaternion.Dot(turned, missed.transform.rotation)) > 0.9999f);
    }

    static List<int> LaunchFrames(int[] rateByBatch, int frames)
    {
        using var host = new TestHost([new SceneDefinition(CuttingScene.Name, CuttingScene.Build)]);
        host.LoadScene(CuttingScene.Name);
        host.Step();
        var generator = SceneObject.FindFirst<CuttableGenerator>()!;
        generator.rateByBatch = rateByBatch;
        var launches = new List<int>();
        for (int f = 0; f < frames; f++)
        {
            host.Step();
            // A box launched this frame has not moved yet.
            if (SceneObject.FindAll<Cuttable>(true).Any(c => c.gameObject.activeSelf && c.currentState == Cuttable.LocalState.Moving && c.moveLerp == 0f)) launches.Add(f);
        }
        return launches;
    }

    static int[] Gaps(List<int> frames) => frames.Zip(frames.Skip(1), (a, b) => b - a).ToArray();

    [Theory]
    // batch table -> gaps between launches in frames of 1/30 s: rateTime 0.9 s is 27, a pause adds batchDelay 1.6 s (75 in all)
    [InlineData(new[] { 3, 1 }, new[] { 27, 27, 75, 75, 27, 27, 75 })]
    [InlineData(new[] { 2 }, new[] { 27, 75, 27, 75 })]
    [InlineData(new int[0], new[] { 27, 27, 27, 27, 27, 27 })]      // no table: no pauses
    [InlineData(new[] { 0 }, new[] { 75, 75, 75 })]                 // an empty batch still ends, after its first launch
    public void Batches_launch_their_count_rate_time_apart_with_a_pause_between(int[] table, int[] gaps)
    {
        var launches = LaunchFrames(table, 60 + 27 * 3 + 75 * 5);
        var measured = Gaps(launches).Take(gaps.Length).ToArray();
        Assert.Equal(gaps.Length, measured.Length);
        for (int i = 0; i < gaps.Length; i++) Assert.InRange(measured[i], gaps[i] - 1, gaps[i] + 1);
    }

    [Fact]
    public void The_launch_turn_points_the_arrow_along_the_objects_direction_and_shows_its_face_to_the_player()
    {
        foreach (var e in Enum.GetValues<CutDirection>())
        {
            var turn = Maths.Euler(Cuttable.LaunchEuler(e));
            var radians = 45f * (int)e * MathF.PI / 180f;
            var arrow = Vector3.Transform(Vector3.UnitX, turn);
            Assert.True(Vector3.Distance(new Vector3(MathF.Cos(radians), MathF.Sin(radians), 0f), arrow) < 1e-4f, $"{e}: the arrow points {arrow}");
            Assert.True(Vector3.Distance(-Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, turn)) < 1e-4f, $"{e}: the marked face looks away");
        }
    }

    [Theory]
    [InlineData(CutDirection.East, 1, 0)]
    [InlineData(CutDirection.NorthEast, 1, 1)]
    [InlineData(CutDirection.North, 0, 1)]
    [InlineData(CutDirection.NorthWest, -1, 1)]
    [InlineData(CutDirection.West, -1, 0)]
    [InlineData(CutDirection.SouthWest, -1, -1)]
    [InlineData(CutDirection.South, 0, -1)]
    [InlineData(CutDirection.SouthEast, 1, -1)]
    [InlineData((CutDirection)9, 0, 0)]
    public void The_cut_animation_gets_the_nearest_whole_vector_of_its_direction(CutDirection d, int x, int y) =>
        Assert.Equal((x, y), PlayerCutController.CutVector(d));
}
