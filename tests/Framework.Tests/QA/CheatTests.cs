/*
 * Tests the cheat system below its user interface: discovery of cheat classes, lookup by GUID,
 * conversion of arguments, the call itself, and the JSON forms of descriptions and calls. Many
 * tests build a call as JSON through Parse, hand it to CheatMethodInvoker.Invoke and then read
 * what arrived in CallRecorderCheats.Calls. Two further cheat classes write telltale entries into
 * that same list, so a call that reaches the wrong method shows. The list is static while xUnit
 * creates a new CheatTests for each test case, so the constructor empties it and Dispose ends the
 * host.
 */
using System.Reflection;
using Engine;
using Engine.Testing;
using Xunit;
using ZephFramework.Cheats;
using ZephFramework.Cheats.Tests;

namespace Framework.Tests.QA;

/// <summary>Cheats the tests call: each records the arguments it was given.</summary>
[CheatClass(Guid, "Records its calls")]
public class CallRecorderCheats : CheatDefinition
{
    /// <summary>
    /// The ids are constants because attribute arguments must be known at compile time; the
    /// InlineData rows and ShadowedCheats use them too.
    /// </summary>
    public const string Guid = "6F1D2C34-0000-4A5B-9C8D-000000000001";
    public const string AllSix = "6F1D2C34-0000-4A5B-9C8D-0000000000A1";
    public const string Throws = "6F1D2C34-0000-4A5B-9C8D-0000000000A2";
    public const string Odd = "6F1D2C34-0000-4A5B-9C8D-0000000000A3";
    public static readonly List<object?[]> Calls = new();

    /// <summary>
    /// The arguments are recorded in declaration order, so index 3 of an entry is the int and index
    /// 5 the date. The tests that spoil or check one argument count on these positions.
    /// </summary>
    [CheatMethod(AllSix, "Takes one of each supported type")]
    public static void TakeAll(string s, bool b, float f, int i, double d, DateTime t) => Calls.Add([s, b, f, i, d, t]);

    [CheatMethod(Throws, "Fails")]
    public static void Fail() => throw new InvalidOperationException("cheat failed");

    /// <summary>
    /// A long is outside the six types, so this cheat is left out of the listing, yet a call by
    /// GUID still runs it with 0.
    /// </summary>
    [CheatMethod(Odd, "Takes a type the runner cannot fill")]
    public static void TakeLong(long n) => Calls.Add([n]);

    // Public and static but not marked: no call can reach it.
    public static void NotACheat() => Calls.Add(["reached"]);
}

/// <summary>A second class with the same GUID, declared later: lookups never find it.</summary>
[CheatClass(CallRecorderCheats.Guid, "Shadowed")]
public class ShadowedCheats : CheatDefinition
{
    /// <summary>
    /// The method GUID is also the same, so only the choice of class decides which method runs. A
    /// wrong choice records "shadow" where the right one records the first argument.
    /// </summary>
    [CheatMethod(CallRecorderCheats.AllSix, "Shadowed")]
    public static void TakeAll(string s, bool b, float f, int i, double d, DateTime t) => CallRecorderCheats.Calls.Add(["shadow"]);
}

/// <summary>Derived from the base but without the class attribute: found by discovery, never by GUID.</summary>
public class UnmarkedCheats : CheatDefinition
{
    /// <summary>
    /// The method attribute is not enough on its own: without a class GUID there is no class to
    /// look this method up in.
    /// </summary>
    [CheatMethod("6F1D2C34-0000-4A5B-9C8D-0000000000B1", "Unreachable")]
    public static void Hidden() => CallRecorderCheats.Calls.Add(["hidden"]);
}

public class CheatTests : IDisposable
{
    readonly TestHost host = new();

    public CheatTests() => CallRecorderCheats.Calls.Clear();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Calls are built as JSON text so that they pass through the same reader as a received call.
    /// The values are pasted in unescaped, so an argument must hold no quote or backslash. For
    /// example, ("System.Int32", "-7") becomes {"type":"System.Int32","value":"-7"}, and no
    /// arguments give an empty array.
    /// </summary>
    static CheatMethodInvokeInfo Parse(string classGuid, string method, params (string type, string value)[] args)
    {
        var parameters = string.Join(",", args.Select(a => $"{{\"type\":\"{a.type}\",\"value\":\"{a.value}\"}}"));
        return RecordJson.FromJson<CheatMethodInvokeInfo>($"{{\"classGUID\":\"{classGuid}\",\"methodGUID\":\"{method}\",\"parameters\":[{parameters}]}}");
    }

    /// <summary>
    /// Arguments that fit TakeAll, position by position. Tests copy this list and change one entry,
    /// so that a different outcome can only come from that entry.
    /// </summary>
    static readonly (string, string)[] SixGood =
    [
        ("System.String", "hen"), ("System.Boolean", "True"), ("System.Single", "1.5"),
        ("System.Int32", "-7"), ("System.Double", "2.25"), ("System.DateTime", "2024-03-05 14:07:09.1234567"),
    ];

    [Fact]
    public void The_built_in_cheat_and_the_samples_are_listed_in_declaration_order_with_their_parameters()
    {
        var all = CheatMethodInvoker.GetAllCheatMethods();
        // The listing also contains cheats of the test assembly, so it is cut down to the two
        // classes whose order and contents are checked here.
        var shipped = all.Where(m => m.ClassName is nameof(ZephframeworkCheats) or nameof(TestCheatsDefinition)).ToList();
        Assert.Equal(["OpenCheatsPopup", "DoSomethingA", "DoSomethingB", "DoSomethingWithParametersA"], shipped.Select(m => m.MethodName));
        Assert.Equal("ñTigroBloom: Snapshots, GodMode...", shipped[0].MethodDescription);
        Assert.Equal("9D99A232-12D2-4E5C-B411-698E98A24CE7", shipped[0].ClassGUID);
        var p = shipped[3].Parameters;
        // InternalType is the full type name that a call carries, Type the short name for display,
        // and Name the parameter's own name in the method.
        Assert.Equal([("System.Int32", "Int32", "integer"), ("System.String", "String", "text")], p.Select(x => (x.InternalType, x.Type, x.Name)));
        // A cheat with a parameter outside the six is not listed; an unmarked class contributes nothing.
        Assert.DoesNotContain(all, m => m.MethodName is "TakeLong" or "Hidden" or "NotACheat");
        // Discovery goes by the base class alone, so the unmarked class is found here although
        // none of its cheats is listed.
        Assert.Contains(typeof(UnmarkedCheats), CheatSystemUtility.GetAllCheatClasses());
        // The sequences are compared in order. Since the first declared class wins a shared GUID,
        // an order that changed between calls could change which cheat runs.
        Assert.Equal(CheatSystemUtility.GetAllCheatClasses(), CheatSystemUtility.GetAllCheatClasses());
    }

    [Fact]
    public void Guid_lookups_are_exact_and_case_sensitive_and_the_first_declared_class_wins()
    {
        // The attribute comes back through the out parameter. Its description tells the two
        // classes with the same GUID apart, as the later one says "Shadowed".
        Assert.Equal(typeof(CallRecorderCheats), CheatSystemUtility.GetClassByGuid(CallRecorderCheats.Guid, out var a));
        Assert.Equal("Records its calls", a!.Description);
        // Ids are compared as plain text. Guid.Parse would accept both the lower-case form and the
        // leading space, so parsing the ids would make these lookups succeed.
        Assert.Null(CheatSystemUtility.GetClassByGuid(CallRecorderCheats.Guid.ToLowerInvariant()));
        Assert.Null(CheatSystemUtility.GetClassByGuid(" " + CallRecorderCheats.Guid));
        Assert.Null(CheatSystemUtility.GetMethodInfoByGuid(typeof(CallRecorderCheats), CallRecorderCheats.AllSix.ToLowerInvariant()));

        CheatMethodInvoker.Invoke(Parse(CallRecorderCheats.Guid, CallRecorderCheats.AllSix, SixGood));
        Assert.Single(CallRecorderCheats.Calls);
        Assert.Equal("hen", CallRecorderCheats.Calls[0][0]);
    }

    [Fact]
    public void Unknown_guids_give_the_named_null_reference_errors_when_describing()
    {
        // Neither id exists, yet the message names the class: the class is looked up first, and
        // the method only within a class that was found. Describing throws here, whereas Invoke
        // passes over unknown ids in silence.
        var e1 = Assert.Throws<NullReferenceException>(() => new CheatMethodInfo("NOPE", "X"));
        Assert.Equal("There's no Cheat Class with the GUID NOPE", e1.Message);
        var e2 = Assert.Throws<NullReferenceException>(() => new CheatMethodInfo(CallRecorderCheats.Guid, "X"));
        Assert.Equal("There's no Cheat Method in the class CallRecorderCheats with the GUID X", e2.Message);
        Assert.Equal("TakeAll", new CheatMethodInfo(CallRecorderCheats.Guid, CallRecorderCheats.AllSix).MethodName);
    }

    [Fact]
    public void Each_supported_type_is_read_by_the_table()
    {
        // A text keeps its outer spaces, while a boolean ignores both spaces and case. The seven
        // decimals of the date are ticks of 100 ns, so .1234567 s is 1234567 ticks on top of the
        // whole second.
        CheatMethodInvoker.Invoke(Parse(CallRecorderCheats.Guid, CallRecorderCheats.AllSix,
            ("System.String", " a b "), ("System.Boolean", " tRuE "), ("System.Single", "1.5"),
            ("System.Int32", "-7"), ("System.Double", "2.25"), ("System.DateTime", "2024-03-05 14:07:09.1234567")));
        var args = Assert.Single(CallRecorderCheats.Calls);
        Assert.Equal<object?>([" a b ", true, 1.5f, -7, 2.25, new DateTime(2024, 3, 5, 14, 7, 9).AddTicks(1234567)], args);
    }

    [Theory]
    // A type name outside the six gives the parameter its default; no type is ever loaded by name.
    [InlineData("System.Int64", "5", 3, 0)]
    [InlineData("System.IO.File, System.IO.FileSystem", "x", 3, 0)]
    [InlineData("System.Boolean, mscorlib", "True", 1, false)]
    public void A_type_name_outside_the_table_gives_the_default(string type, string value, int index, object expected)
    {
        // ToArray makes a copy, so the shared SixGood stays intact for the other cases.
        var args = SixGood.ToArray();
        args[index] = (type, value);
        CheatMethodInvoker.Invoke(Parse(CallRecorderCheats.Guid, CallRecorderCheats.AllSix, args));
        // The value is dropped and the call still goes ahead: "5" sent as System.Int64 arrives as
        // 0. The name must match exactly, so "True" sent as "System.Boolean, mscorlib" arrives as
        // false.
        Assert.Equal(expected, Assert.Single(CallRecorderCheats.Calls)[index]);
    }

    [Fact]
    public void A_cheat_with_a_type_the_runner_cannot_fill_still_runs_with_its_default()
    {
        // An unknown type name costs only the value, so the 9 becomes 0. A known type that does
        // not fit its parameter stops the whole call instead.
        CheatMethodInvoker.Invoke(Parse(CallRecorderCheats.Guid, CallRecorderCheats.Odd, ("System.Int64", "9")));
        Assert.Equal(0L, Assert.Single(CallRecorderCheats.Calls)[0]);
    }

    [Theory]
    [InlineData(5, "System.Int32", "12a")]        // does not parse
    [InlineData(3, "System.String", "4")]         // a text for an integer parameter
    [InlineData(1, "System.Int32", "1")]          // an integer for a boolean parameter
    [InlineData(5, "System.DateTime", "yesterday")]
    [InlineData(-1, "", "")]                      // one argument short
    [InlineData(6, "System.String", "extra")]     // one too many
    public void A_call_whose_arguments_do_not_fit_is_not_made(int index, string type, string value)
    {
        var args = SixGood.ToList();
        // The index also selects the kind of damage: -1 removes the date and leaves five
        // arguments, 6 equals the count and appends a seventh, and 0 to 5 replace an entry.
        if (index < 0) args.RemoveAt(5);
        else if (index >= args.Count) args.Add((type, value));
        else args[index] = (type, value);
        CheatMethodInvoker.Invoke(Parse(CallRecorderCheats.Guid, CallRecorderCheats.AllSix, args.ToArray()));
        Assert.Empty(CallRecorderCheats.Calls);
        // Invoke refuses without throwing, so the reason is read from Prepare, whose Problem is
        // not null when a call cannot be made.
        Assert.NotNull(CheatMethodInvoker.Prepare(Parse(CallRecorderCheats.Guid, CallRecorderCheats.AllSix, args.ToArray())).Problem);
    }

    [Theory]
    [InlineData(CallRecorderCheats.Guid, "NotACheat")]                                  // a method name, not a GUID
    [InlineData(CallRecorderCheats.Guid, "6F1D2C34-0000-4A5B-9C8D-0000000000B1")]       // a cheat of an unmarked class
    [InlineData("System.IO.File", "Delete")]
    [InlineData("", "")]
    public void A_payload_naming_no_declared_cheat_does_nothing_and_says_nothing(string classGuid, string method)
    {
        // Comparing the log count before and after shows that an unknown id is not even reported.
        // The second case pairs a real method GUID with another class, so a method is searched for
        // only inside the class named by the call.
        var before = host.Logs.Count;
        CheatMethodInvoker.Invoke(Parse(classGuid, method));
        Assert.Empty(CallRecorderCheats.Calls);
        Assert.Equal(before, host.Logs.Count);
    }

    [Fact]
    public void The_call_record_round_trips_through_its_wire_form_and_runs()
    {
        // These ids belong to TestCheatsDefinition and its DoSomethingWithParametersA, as the
        // described form below shows.
        var info = new CheatMethodInfo("F95DD097-01B6-49FE-9173-C8303DAE263C", "224A15E3-1B11-46D4-A023-470ACC06A238");
        var call = CheatMethodInvoker.GetInvokeInfo(info, [130, "cluck"]);
        var json = RecordJson.ToJson(call);
        // The whole text is compared, which fixes the property names, their order and the writing
        // of values as strings. A change to any of these changes the form in which calls are
        // exchanged.
        Assert.Equal("{\"classGUID\":\"F95DD097-01B6-49FE-9173-C8303DAE263C\",\"methodGUID\":\"224A15E3-1B11-46D4-A023-470ACC06A238\"," +
                     "\"parameters\":[{\"type\":\"System.Int32\",\"value\":\"130\"},{\"type\":\"System.String\",\"value\":\"cluck\"}]}", json);
        CheatMethodInvoker.Invoke(RecordJson.FromJson<CheatMethodInvokeInfo>(json));
        Assert.True(host.Logged("AAA with parameters int: 130, string: cluck"));

        var described = RecordJson.ToJson(info);
        Assert.StartsWith("{\"classGUID\":\"F95DD097-01B6-49FE-9173-C8303DAE263C\",\"className\":\"TestCheatsDefinition\",\"classDescription\":\"Test Cheats Class Description\"," +
                          "\"methodGUID\":\"224A15E3-1B11-46D4-A023-470ACC06A238\",\"methodName\":\"DoSomethingWithParametersA\"", described);
        Assert.Contains("\"parameters\":[{\"internalType\":\"System.Int32\",\"type\":\"Int32\",\"name\":\"integer\"}", described);
        var back = RecordJson.FromJson<CheatMethodInfo>(described);
        Assert.Equal(info.Parameters.Select(p => p.Name), back.Parameters.Select(p => p.Name));
    }

    [Fact]
    public void Written_values_read_back_as_the_same_values()
    {
        // The extra ticks reach below a millisecond, so a date written with fewer than seven
        // decimals would not survive the round trip.
        var when = new DateTime(2024, 3, 5, 14, 7, 9).AddTicks(1234567);
        var written = CheatMethodInvokeInfo.GetArguments(["hen", true, 1.5f, -7, 2.25, when]);
        Assert.Equal(["hen", "True", "1.5", "-7", "2.25", "2024-03-05 14:07:09.1234567"], written.Select(p => p.Value));
        // "c" and "m" name no cheat. The values are rebuilt from the type names and texts in the
        // record, without any lookup of the method.
        Assert.Equal<object?>(["hen", true, 1.5f, -7, 2.25, when], new CheatMethodInvokeInfo("c", "m", ["hen", true, 1.5f, -7, 2.25, when]).GetArgumentObjects());
    }

    [Fact]
    public void What_a_cheat_throws_reaches_the_caller_unwrapped()
    {
        // Reflection normally wraps such an exception in a TargetInvocationException.
        // Assert.Throws demands the exact type, so a wrapped one would fail here.
        var e = Assert.Throws<InvalidOperationException>(() => CheatMethodInvoker.Invoke(Parse(CallRecorderCheats.Guid, CallRecorderCheats.Throws)));
        Assert.Equal("cheat failed", e.Message);
    }

    [Fact]
    public void The_test_behaviour_calls_the_fourth_cheat_twice()
    {
        var behaviour = new SceneObject("T").AddComponent<TestCheatBehaviour>();
        behaviour.GetMethodsInfo();
        behaviour.InvokeMethod();
        Assert.True(host.Logged("AAA with parameters int: 130, string: cluck"));
        Assert.True(host.Logged("AAA with parameters int: 214341, string: peck"));
        // The space after the colon marks the indented JSON form, unlike the compact form that a
        // call travels in.
        Assert.True(host.Logged("\"methodName\": \"DoSomethingWithParametersA\""));
    }
}
