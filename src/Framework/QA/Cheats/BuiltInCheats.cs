using Engine;
using Quorvik.CentrilizedManager;
using Quorvik.ZephFramework;

// The cheats the framework ships: its own, then the samples. They share a file so that discovery, which
// follows declaration order, always lists the built-in cheat first.

namespace ZephFramework.Cheats
{
    /// <summary>The framework's own cheat: it opens the cheats popup.</summary>
    [CheatClass("9D99A232-12D2-4E5C-B411-698E98A24CE7", "Contains the cheats for any Zephframework based game")]
    public class ZephframeworkCheats : CheatDefinition
    {
        [QaAccessCheat("C6189084-7BD0-4E3C-9FCC-7B7E8B67E6C4", ": Snapshots, GodMode...")]
        public static void OpenCheatsPopup()
        {
            var nav = Zeph.PopUp;
            if (!nav.IsAlive())
            {
                Log.Warning("The cheats popup needs the hub's popup navigation");
                return;
            }
            nav!.CloseAll();
            var popup = nav.GetPopup<ModalWithClosePopup>("CheatsPopup");
            if (popup is null) return;
            popup.SetOnAccept(nav.PopNavigationItem);
            popup.SetonClose(nav.PopNavigationItem);
            nav.PushNavigationItem(popup);
        }
    }

    /// <summary>
    /// A cheat whose description starts with the QA access word. The word is a build setting rather than a text in
    /// the code, so it is read when the description is.
    /// </summary>
    [AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = false)]
    public sealed class QaAccessCheatAttribute(string guid, string descriptionAfterWord) : CheatMethodAttribute(guid, descriptionAfterWord)
    {
        public override string Description => QaSettings.AccessWord + base.Description;
    }
}

namespace ZephFramework.Cheats.Tests
{
    /// <summary>Sample cheats, so the cheat runner and the redeem answers have something harmless to call.</summary>
    [CheatClass("F95DD097-01B6-49FE-9173-C8303DAE263C", "Test Cheats Class Description")]
    public class TestCheatsDefinition : CheatDefinition
    {
        [CheatMethod("8416BA85-7998-49ED-A2A2-C4D50A981F28", "Do Something A Description")]
        public static void DoSomethingA() => Log.Error("AAA");

        [CheatMethod("FF902D69-69D3-4F5C-A259-EF62DD380F1A", "Do Something B Description")]
        public static void DoSomethingB() => Log.Error("BBB");

        [CheatMethod("224A15E3-1B11-46D4-A023-470ACC06A238", "Do Something With Parameters A Description")]
        public static void DoSomethingWithParametersA(int integer, string text) =>
            Log.Error(string.Format(AppStart.Culture, "AAA with parameters int: {0}, string: {1}", integer, text));
    }
}
