using Engine;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.AnimationTests;

public class AnimatorCopyTests
{
    // Parameter values live in a table held inside the animator: a copy must start from the defaults and keep
    // its own values from then on, however many parameters the controller has.
    [Fact]
    public void A_copy_starts_from_the_defaults_and_its_values_stay_its_own()
    {
        var c = new AnimatorController("Many");
        for (int i = 0; i < 6; i++) c.AddParameter("P" + i, AnimatorParameterType.Float, defaultValue: -1f);
        c.AddState("Idle", new AnimationClip("Idle", 1f, loop: true));
        using var host = new TestHost(new[] { new SceneDefinition("Anim", _ =>
            new SceneObject("Chick").AddComponent<Animator>().runtimeAnimatorController = c) });
        host.LoadScene("Anim");
        host.Step();
        var original = SceneObject.Find("Chick")!.GetComponent<Animator>()!;
        for (int i = 0; i < 6; i++) original.SetFloat("P" + i, i);

        var copy = EngineObject.Instantiate(original.gameObject).GetComponent<Animator>()!;
        host.Step();
        Assert.All(Enumerable.Range(0, 6), i => Assert.Equal(-1f, copy.GetFloat("P" + i)));
        for (int i = 0; i < 6; i++) copy.SetFloat("P" + i, 10 + i);
        original.SetFloat("P5", 50f);

        Assert.Equal(new[] { 0f, 1f, 2f, 3f, 4f, 50f }, Enumerable.Range(0, 6).Select(i => original.GetFloat("P" + i)));
        Assert.Equal(new[] { 10f, 11f, 12f, 13f, 14f, 15f }, Enumerable.Range(0, 6).Select(i => copy.GetFloat("P" + i)));
        original.Rebind();
        Assert.Equal(-1f, original.GetFloat("P0"));
        Assert.Equal(10f, copy.GetFloat("P0"));
    }
}
