/*
 * Runs the demonstrations behind a page of buttons: a screen transition, particle bursts that
 * raise two counters, a pager, a mask that changes its polygon, and a rating prompt. References
 * are wired from outside, and a handler does nothing when the component it drives is missing. The
 * transition, bursts, mask and rating check report through Say, which writes to one status label,
 * so a later message replaces an earlier one. Star and Hexagon build the mask's geometry and share
 * Fan for their triangles.
 */
using System.Numerics;
using Engine;
using Quorvik.Particles;

namespace Quorvik.CentrilizedManager;

/// <summary>What the buttons of the showcase's "More" page do.</summary>
public class MoreActions : Component
{
    public Text? status;
    public TransitionController? transition;
    public ParticleController? particles;
    public Text? coins, gems;
    public Button? coinsButton, gemsButton;
    public UIDragger? pager;
    public OverrideSpriteGeometry? mask;
    public SceneObject[] maskObjects = [];
    public RateMeManager? rateMe;

    public int coinCount, gemCount;
    int shape;

    void Say(string text)
    {
        if (status is not null) status.text = ShowcaseWords.Say(text);
    }

    public void RunTransition()
    {
        if (transition is null) return;
        Say("Covering…");
        // Each step starts from the callback of the one before, so the fade out waits for the fade
        // in and the message waits for both.
        transition.FadeIn(0.4f, () => transition.FadeOut(0.6f, () => Say("Transition done")));
    }

    /// <summary>
    /// Needs coins assigned, as the callback writes to it unchecked. The count rises when an
    /// arrival is reported, not at the press.
    /// </summary>
    public void CoinBurst() => Burst(ParticleController.eParticleTarget.coins, coinsButton, 10, () => coins!.text = (++coinCount).ToString());

    public void GemBurst() => Burst(ParticleController.eParticleTarget.gems, gemsButton, 6, () => gems!.text = (++gemCount).ToString());

    void Burst(ParticleController.eParticleTarget target, Button? from, int count, Action arrived)
    {
        if (particles is null || from is null) return;
        // The target's number modulo 2 picks the sprite; an array too short for that index gives
        // null instead of an exception.
        var sprite = particles.ParticleSprites.Length > (int)target % 2 ? particles.ParticleSprites[(int)target % 2] : null;
        particles.SpawnBunch(count, from.transform.position, sprite, target, 0.05f,
            () => { arrived(); Say("All landed"); }, arrived, null);
    }

    public void PagerNext()
    {
        // One unit of slack absorbs rounding: with MinX at -840, content resting at -839.5 counts
        // as being at the end and no swipe starts.
        if (pager?.DragTarget is { } content && content.localPosition.X > pager.MinX + 1f) pager.FakeSwipeLeft();
    }

    public void PagerPrevious()
    {
        if (pager?.DragTarget is { } content && content.localPosition.X < pager.MaxX - 1f) pager.FakeSwipeRight();
    }

    /// <summary>Switches the mask between a star and a hexagon, changing its polygon at run time.</summary>
    public void NextMaskShape()
    {
        if (mask is null) return;
        // Starts at 0, the star, so the first press gives 1, the hexagon, and the second returns
        // to 0.
        shape = (shape + 1) % 2;
        (mask.vertices, mask.triangles) = shape == 0 ? Star() : Hexagon();
        mask.ChangeSprite();
        Say(shape == 0 ? "Star mask" : "Hexagon mask");
    }

    public void RateCheck()
    {
        if (rateMe is null) return;
        // Sampled before the request, so a popup that was already open is not mistaken for the
        // rating prompt.
        var before = Zeph.PopUp?.IsAnyPopupOpen() ?? false;
        rateMe.AskForReview();
        var shown = !before && (Zeph.PopUp?.IsAnyPopupOpen() ?? false);
        Say(shown ? "Time to ask for a rating" : "Not yet: the rating waits for its hours and launches");
    }

    public void RateNow() => rateMe?.AskForReviewNow();

    /// <summary>A five-pointed star in the unit square, as a fan around its centre.</summary>
    public static (Vector2[] vertices, ushort[] triangles) Star()
    {
        var v = new Vector2[11];
        v[0] = new Vector2(0.5f, 0.5f);
        for (int i = 0; i < 10; i++)
        {
            // Starts straight up and steps 36 degrees, alternating radius 0.5 and 0.2; the first
            // point is (0.5, 1).
            float a = MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? 0.5f : 0.2f;
            v[i + 1] = new Vector2(0.5f + r * MathF.Cos(a), 0.5f + r * MathF.Sin(a));
        }
        return (v, Fan(10));
    }

    public static (Vector2[] vertices, ushort[] triangles) Hexagon()
    {
        var v = new Vector2[7];
        v[0] = new Vector2(0.5f, 0.5f);
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3f;
            v[i + 1] = new Vector2(0.5f + 0.48f * MathF.Cos(a), 0.5f + 0.48f * MathF.Sin(a));
        }
        return (v, Fan(6));
    }

    static ushort[] Fan(int rim)
    {
        var t = new ushort[rim * 3];
        for (int i = 0; i < rim; i++)
        {
            t[i * 3] = 0;
            t[i * 3 + 1] = (ushort)(i + 1);
            // The modulo closes the fan: with a rim of 6, the last triangle is 0, 6, 1.
            t[i * 3 + 2] = (ushort)((i + 1) % rim + 1);
        }
        return t;
    }
}
