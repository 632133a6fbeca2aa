/*
 * Dresses course objects by hanging scaled primitive shapes on them as children, placed relative
 * to the object's own origin. Track, Hazard and their callers share one size, so the visible shape
 * follows the dimensions passed in, while the egg, coin and finish gate have fixed proportions.
 * Track also adds a box collider; the other methods add only shapes and, for some, a shadow. The
 * colours come from the material properties at the top and from Palette.
 */
using System.Numerics;
using Engine;
using static Trelvo.Runtime.Palette;

namespace Trelvo.Runtime;

/// <summary>What the course pieces look like; each reads at a glance as what it does.</summary>
public static class CourseLooks
{
    static Material Ground => Lit("Track", new Color(0.42f, 0.72f, 0.38f, 1f));
    static Material Stripe => Lit("TrackStripe", new Color(0.85f, 0.9f, 0.8f, 1f));
    static Material Edge => Lit("TrackEdge", new Color(0.98f, 0.95f, 0.86f, 1f));
    static Material Shell => Lit("EggShell", new Color(1f, 0.94f, 0.82f, 1f));
    static Material Steel => Lit("Steel", new Color(0.7f, 0.72f, 0.76f, 1f));
    static Material Dark => Lit("DarkMetal", new Color(0.25f, 0.25f, 0.3f, 1f));
    static Material Flame => Lit("Flame", new Color(1f, 0.45f, 0.05f, 1f));
    static Material Spike => Lit("Spike", new Color(0.55f, 0.55f, 0.6f, 1f));
    static Material Punch => Lit("Punch", new Color(0.6f, 0.2f, 0.75f, 1f));
    static Material Warning => Lit("Warning", new Color(0.95f, 0.8f, 0.1f, 1f));

    /// <summary>
    /// The object must already stand at its final x, because the stripe's offset is worked out once
    /// from its position. The slab is centred on the origin, so its top lies at size.Y / 2.
    /// </summary>
    public static void Track(SceneObject track, Vector3 size)
    {
        Part(track.transform, "Surface", Cube, Ground, Vector3.Zero, size);
        // The stripe marks the course's middle line (x = 0), also on a stretch narrowed by a gap at one side.
        float stripeX = -track.transform.position.X;
        // A track 4 wide at x = 1 gets its stripe at local -1, which is the middle line; one 2
        // wide at x = 3 does not reach that line and gets none.
        if (MathF.Abs(stripeX) < size.X / 2f)
            Part(track.transform, "Stripe", Cube, Stripe, new Vector3(stripeX, size.Y / 2f, 0f), new Vector3(0.15f, 0.02f, size.Z));
        // Raised edges along both sides say where the track ends (and where a gap begins).
        foreach (var side in new[] { -1f, 1f })
        {
            // Inset by half the edge's 0.3 width, so its outer face is flush with the track's
            // side: on a track 6 wide the centres are at -2.85 and 2.85.
            float x = side * (size.X / 2f - 0.15f);
            Part(track.transform, side < 0 ? "EdgeL" : "EdgeR", Cube, Edge, new Vector3(x, size.Y / 2f + 0.08f, 0f), new Vector3(0.3f, 0.16f, size.Z));
        }
        // Static ground the thrown nuggets and cut halves land on.
        track.AddComponent<BoxCollider>().size = size;
    }

    public static void Egg(SceneObject egg)
    {
        Part(egg.transform, "Shell", Sphere, Shell, new Vector3(0f, 0.45f, 0f), new Vector3(0.6f, 0.8f, 0.6f));
        Shadows.Under(egg.transform, 0.75f);
    }

    public static void Coin(SceneObject coin)
        => Part(coin.transform, "Face", Cylinder, Gold, new Vector3(0f, 0.6f, 0f), new Vector3(0.6f, 0.08f, 0.6f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f));

    /// <summary>
    /// Heights count up from the hazard's origin, so that origin belongs at ground level. The type
    /// picks the shapes alone; nothing here deals damage.
    /// </summary>
    public static void Hazard(SceneObject hazard, DamageInfo.Type type, Vector3 size)
    {
        var t = hazard.transform;
        switch (type)
        {
            case DamageInfo.Type.Cut: // saw blades along their rail, as wide as the cutting volume
                {
                    Part(t, "Rail", Cube, Dark, new Vector3(0f, 0.05f, 0f), new Vector3(size.X, 0.1f, 0.3f));
                    // For a size 4 wide and 1.5 high, 4 / 1.5 rounds up to 3 blades; the diameter
                    // is then the smaller of 1.5 and 4 / 3, about 1.33. size.Y must be above zero.
                    int blades = Math.Max(1, (int)MathF.Ceiling(size.X / size.Y));
                    float d = MathF.Min(size.Y, size.X / blades);
                    var upright = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
                    for (int i = 0; i < blades; i++)
                        Part(t, "Blade" + i, Cylinder, Steel, new Vector3((i - (blades - 1) / 2f) * size.X / blades, d / 2f + 0.1f, 0f), new Vector3(d, 0.06f, d), upright);
                    break;
                }
            case DamageInfo.Type.Burn: // flames on a grate
                Part(t, "Grate", Cube, Dark, new Vector3(0f, 0.05f, 0f), new Vector3(size.X, 0.1f, size.Z));
                // Centres sit a third of the width apart: at width 3 they are -1, 0 and 1, each
                // flame about 0.86 wide, which leaves narrow gaps.
                for (int i = 0; i < 3; i++)
                    Part(t, "Flame" + i, Cone, Flame, new Vector3((i - 1) * size.X / 3f, size.Y / 2f, 0f), new Vector3(size.X / 3.5f, size.Y, size.Z * 0.6f));
                break;
            case DamageInfo.Type.Smash: // a press hanging over the track
                Shadows.Under(t, size.X * 0.9f);
                Part(t, "PostL", Cube, Dark, new Vector3(-size.X / 2f, 1.5f, 0f), new Vector3(0.2f, 3f, 0.2f));
                Part(t, "PostR", Cube, Dark, new Vector3(size.X / 2f, 1.5f, 0f), new Vector3(0.2f, 3f, 0.2f));
                // Fills the upper half of the volume: with size.Y = 2 it spans heights 1 to 2,
                // leaving the space below open to view.
                Part(t, "Press", Cube, Steel, new Vector3(0f, size.Y * 0.75f, 0f), new Vector3(size.X * 0.9f, size.Y * 0.5f, size.Z * 0.9f));
                // Slightly larger than the press (0.92 against 0.9), so the band stands out from
                // its sides instead of being hidden inside.
                Part(t, "Stripe", Cube, Warning, new Vector3(0f, size.Y, 0f), new Vector3(size.X * 0.92f, 0.1f, size.Z * 0.92f));
                break;
            case DamageInfo.Type.Melee: // a bed of spikes
                // Subtracting 1.5 centres the four spikes: at width 4 they stand at -1.5, -0.5,
                // 0.5 and 1.5.
                for (int i = 0; i < 4; i++)
                    Part(t, "Spike" + i, Cone, Spike, new Vector3((i - 1.5f) * size.X / 4f, size.Y / 2f, 0f), new Vector3(size.X / 5f, size.Y, size.X / 5f));
                Part(t, "Bed", Cube, Dark, new Vector3(0f, 0.05f, 0f), new Vector3(size.X, 0.1f, size.Z));
                break;
            // Catches each damage type without a case above, so such a hazard still has a visible
            // body.
            default: // a punching block
                Shadows.Under(t, MathF.Max(size.X, size.Z) * 1.1f);
                Part(t, "Block", Cube, Punch, new Vector3(0f, size.Y / 2f, 0f), size * 0.9f);
                Part(t, "Band", Cube, Warning, new Vector3(0f, size.Y * 0.6f, 0f), new Vector3(size.X * 0.92f, 0.12f, size.Z * 0.92f));
                break;
        }
    }

    public static void End(SceneObject end)
    {
        var t = end.transform;
        Part(t, "PostL", Cube, Warning, new Vector3(-CoursePieces.HalfWidth, 1.5f, 0f), new Vector3(0.4f, 3f, 0.4f));
        Part(t, "PostR", Cube, Warning, new Vector3(CoursePieces.HalfWidth, 1.5f, 0f), new Vector3(0.4f, 3f, 0.4f));
        // The extra 0.4 is half a post's width at each end, so the banner reaches the outer faces
        // of both posts; its centre is level with their tops.
        Part(t, "Banner", Cube, Red, new Vector3(0f, 3f, 0f), new Vector3(CoursePieces.HalfWidth * 2f + 0.4f, 0.6f, 0.3f));
    }
}
