/*
 * Logs the stored date and name on the first frame, overwrites both and logs them again, so the
 * first line shows the values from before and the second those just written. ChangeVar listens to
 * the body behind Name from before the write until the component is destroyed. Later frames only
 * let the keypad's zero key reset the variable in test.
 */
using Engine;
using Quorvik.ZephFramework;

/// <summary>The save store's typed variables of the collection "User", read and written on the test scene's first frame.</summary>
public class TestSaveManager : Component
{
    public const string SampleName = "Ana";

    public static readonly PersistentVariable<string?> Name = new("c3ef3f30-2d12-47bb-824d-eb53d1d46b3a", "User", "Name", null);
    public static readonly PersistentVariable<DateTime> Date = new("2b193a9e-4e8b-48db-afc0-2e3c5e04a768", "User", "Date", default);
    public static readonly PersistentVariable<int> Days = new("3d69df4e-4e87-4b92-b3c0-9a9848945ee3", "User", "Days", 0);

    public VariableBase? test;

    protected override void OnFirstFrame()
    {
        _ = SaveManager.GetPersistentVariable("User", "Days", 0);
        if (Name.Body() is { } body)
        {
            // ChangeVar is static, so its delegates compare equal across component instances, and
            // removing first keeps a second instance from subscribing it twice. This comes before
            // Name.Value is assigned, so the handler is ready for that change.
            body.ChangeVariableEvent -= ChangeVar;
            body.ChangeVariableEvent += ChangeVar;
        }
        Log.Info(Date.Value + " " + Name.Value);
        Date.Value = DeviceClock.Now;
        Name.Value = SampleName;
        Log.Info(Date.Value + " " + Name.Value);
    }

    protected override void OnFrame()
    {
        // The other keypad keys are read and do nothing.
        _ = Input.GetKeyDown(KeyCode.KeypadEnter) || Input.GetKeyDown(KeyCode.KeypadPlus) || Input.GetKeyDown(KeyCode.KeypadMinus);
        if (Input.GetKeyDown(KeyCode.Keypad0)) test?.SetValue(0);
    }

    protected override void OnDestroyed()
    {
        if (test is not null) test.ChangeVariableEvent -= ChangeVar;
        // Name is static and can outlive this component, so the handler has to be taken off
        // explicitly.
        if (Name.Body() is { } body) body.ChangeVariableEvent -= ChangeVar;
    }

    public static void ChangeVar() => Log.Info("Remaking File");

    public class testBase1
    {
        public string idVariable, value;
        public testBase1(string idVariable, string value) { this.idVariable = idVariable; this.value = value; }
    }

    public class testBase2
    {
        public string idVariable;
        public testBase2(string idVariable) { this.idVariable = idVariable; }
    }

    public class testBase3
    {
        public string idVariable, value, data;
        public testBase3(string idVariable, string value, string data) { this.idVariable = idVariable; this.value = value; this.data = data; }
    }

    public class testBase4
    {
        public string asd, qwe;
        public testBase4(string asd, string qwe) { this.asd = asd; this.qwe = qwe; }
    }
}
