/*
 * Checks the operations that change a stored variable according to its type: arithmetic, negation,
 * assignment and the return to the default. Some tests hand ApplyOperation one variable and one
 * operation, then look at the stored text, the change event, the saved state or the log. Others
 * give JSONAssimilation a JSON list, whose members are applied in order, each to the value the
 * ones before it left. A member that cannot be applied is passed over and does not stop the rest.
 */
using Engine;
using Quorvik.ZephFramework;
using Xunit;
using static Quorvik.ZephFramework.SaveManager;
using static Save.Tests.Store.Definitions;

namespace Save.Tests.Store;

public class OperationTests
{
    // The type does not take the operation: logged as such, false, nothing changes.
    const string Invalid = "<invalid>";
    // The operation fits the type but cannot be worked out (no number, a zero divisor): logged and skipped.
    const string Skipped = "<skipped>";

    /// <summary>
    /// Int results are cut towards zero after the sum is done with fractions: 5 + 2.7 = 7.7 gives
    /// 7, and -7 / 2 = -3.5 gives -3. Results beyond the int range stop at its limits, so negating
    /// -2147483648 gives 2147483647. Assign stores the text unchecked, even "abc" on an Int. An
    /// operation number of 9 leaves a number's value as it is and counts as applied, but is invalid
    /// on a Bool; -2 is invalid on an Int.
    /// </summary>
    [Theory]
    [InlineData("Economy:Coins", "5", VarOperations.Add, "2.7", "7")]
    [InlineData("Economy:Coins", "-7", VarOperations.Divide, "2", "-3")]
    [InlineData("Economy:Coins", "-7", VarOperations.Module, "3", "-1")]
    [InlineData("Economy:Coins", "5", VarOperations.Subtract, "8", "-3")]
    [InlineData("Economy:Coins", "5", VarOperations.Multiply, "-2.5", "-12")]
    [InlineData("Economy:Coins", "2147483647", VarOperations.Add, "1", "2147483647")]
    [InlineData("Economy:Coins", "-2147483648", VarOperations.Subtract, "1", "-2147483648")]
    [InlineData("Economy:Coins", "5", VarOperations.Multiply, "1e308", "2147483647")]
    [InlineData("Economy:Coins", "5", VarOperations.Negate, "", "-5")]
    [InlineData("Economy:Coins", "-2147483648", VarOperations.Negate, "", "2147483647")]
    [InlineData("Economy:Coins", "5", VarOperations.Assign, "abc", "abc")]
    [InlineData("Economy:Coins", "5", VarOperations.Default, "", "100")]
    [InlineData("Economy:Coins", "5", (VarOperations)9, "4", "5")]
    [InlineData("Economy:Coins", "100", VarOperations.Divide, "0", Skipped)]
    [InlineData("Economy:Coins", "0", VarOperations.Divide, "0", Skipped)]
    [InlineData("Economy:Coins", "100", VarOperations.Module, "0", Skipped)]
    [InlineData("Economy:Coins", "5", VarOperations.Add, "abc", Skipped)]
    [InlineData("Economy:Coins", "abc", VarOperations.Add, "1", Skipped)]
    [InlineData("Economy:Coins", "5", (VarOperations)(-2), "1", Invalid)]
    [InlineData("Economy:Ratio", "1.5", VarOperations.Multiply, "2", "3")]
    [InlineData("Economy:Ratio", "2.5", VarOperations.Negate, "", "-2.5")]
    [InlineData("Economy:Ratio", "1.5", VarOperations.Divide, "0", Skipped)]
    [InlineData("Economy:Rate", "1.5", (VarOperations)9, "4", "1.5")]
    [InlineData("Economy:Rate", "0.1", VarOperations.Add, "0.2", "0.30000000000000004")]
    [InlineData("Economy:Rate", "-7.5", VarOperations.Module, "2", "-1.5")]
    [InlineData("Economy:Rate", "1", VarOperations.Divide, "-0", Skipped)]
    [InlineData("Tutorial:Finished_1", "True", VarOperations.Negate, "", "False")]
    [InlineData("Tutorial:Finished_1", " false ", VarOperations.Negate, "", "True")]
    [InlineData("Tutorial:Finished_1", "yes", VarOperations.Negate, "", Skipped)]
    [InlineData("Tutorial:Finished_1", "True", VarOperations.Add, "1", Invalid)]
    [InlineData("Tutorial:Finished_1", "True", (VarOperations)9, "1", Invalid)]
    [InlineData("User:Name", "ab", VarOperations.Subtract, "1", Invalid)]
    [InlineData("User:Name", "ab", VarOperations.Negate, "", Invalid)]
    [InlineData("User:Name", "ab", VarOperations.Assign, "cd", "cd")]
    [InlineData("User:Date", "2021-03-01 10:00:00.0000000", VarOperations.Subtract, "1", Invalid)]
    [InlineData("User:Date", "2021-03-01 10:00:00.0000000", VarOperations.Negate, "", Invalid)]
    [InlineData("Quests:TrackedQuests", "{}", VarOperations.Add, "1", Invalid)]
    public void Each_operation_on_each_type(string address, string current, VarOperations op, string operand, string expected)
    {
        using var f = new StoreFixture();
        var v = GetPersistentVariableBase(address)!;
        // Set before the handler is attached, so raised counts only the event of the operation
        // itself.
        v.Value = current;
        int raised = 0;
        v.ChangeVariableEvent += () => raised++;

        var applied = ApplyOperation(v, new OperationOnVariable { idVariable = v.idVariable, value = operand, operation = op });

        Assert.Equal(expected is not (Invalid or Skipped), applied);
        Assert.Equal(applied ? expected : current, v.Value);
        // The event follows the write and not a difference in value: the case of 5 with operation
        // 9 keeps its text and still raises it once.
        Assert.Equal(applied ? 1 : 0, raised);
        Assert.Equal(expected == Invalid, f.Host.Logs.Any(e => e.Message == "Invalid operation for variable type"));
        Assert.Equal(expected == Skipped, f.Host.Logs.Any(e => e.Message.StartsWith($"{op} on {address} was not applied: ")));
    }

    [Theory]
    [InlineData("Economy:Coins", "5", 2, "Add Int 5")]
    [InlineData("Economy:Rate", "1.5", 9, "9 Double 1.5")]
    [InlineData("Economy:Coins", "5", -2, "-2 Int 5")]
    [InlineData("User:Name", "Ann Smith", 3, "Subtract String Ann Smith")]
    [InlineData("Tutorial:Finished_1", "True", 1, "Negate Bool True")]
    public void The_log_names_the_operation_the_type_and_the_current_value(string address, string current, int op, string logged)
    {
        // The line shows the value from before the operation: adding 1 to 5 logs 5, not 6. An
        // operation without a name is logged as its number, and one that the type does not take is
        // logged as well.
        using var f = new StoreFixture();
        var v = GetPersistentVariableBase(address)!;
        v.Value = current;
        ApplyOperation(v, new OperationOnVariable { idVariable = v.idVariable, value = "1", operation = (VarOperations)op });
        Assert.Single(f.Host.Logs, e => e.Level == LogLevel.Info && e.Message == logged);
    }

    [Fact]
    public void Default_on_a_never_written_variable_stores_its_default_text()
    {
        using var f = new StoreFixture();
        var v = GetPersistentVariableBase(CoinsId)!;
        Assert.False(v.saved);
        // The variable reads 100 before and after this call, so only the saved and dirty flags can
        // show that the default was really written.
        Assert.True(ApplyOperation(v, new OperationOnVariable { idVariable = Coins, operation = VarOperations.Default }));
        Assert.True(v.saved);
        Assert.True(SaveController.dirty);
    }

    [Fact]
    public void A_bundle_applies_in_order_and_skips_what_it_cannot_apply()
    {
        using var f = new StoreFixture();
        // Coins goes from its default 100 to 110, stays there through the division by 0 and the
        // operand "abc", and ends at 107 after the 3 is taken off. The members with an unusable or
        // unknown id, and the subtraction from a text, change nothing.
        var json = "{\"Variables\":[" +
            "{\"idVariable\":\"" + Coins + "\",\"value\":\"10\",\"operation\":2}," +
            "{\"idVariable\":\"not a guid\",\"value\":\"1\",\"operation\":2}," +
            "{\"idVariable\":\"" + Coins + "\",\"value\":\"0\",\"operation\":5}," +
            "{\"idVariable\":\"12345678-0000-0000-0000-000000000000\",\"value\":\"1\",\"operation\":2}," +
            "{\"idVariable\":\"" + Coins + "\",\"value\":\"abc\",\"operation\":2}," +
            "{\"idVariable\":\"" + Name + "\",\"value\":\"1\",\"operation\":3}," +
            "{\"idVariable\":\"" + Coins + "\",\"value\":\"3\",\"operation\":3}," +
            "{\"idVariable\":\"" + Level + "\",\"value\":\"6\",\"operation\":0}]}";
        Assert.True(JSONAssimilation(json));
        Assert.Equal(107, GetPersistentVariable(CoinsId, 0));
        Assert.Equal(6, GetPersistentVariable("System", "Level", 0));
        // Members whose id leads to no variable leave no line here, while those that fail later
        // do. Each line has the value at that moment, which proves the order: 110 appears only
        // after the first addition.
        Assert.Equal(["Add Int 100", "Divide Int 110", "Add Int 110", "Subtract String ", "Subtract Int 110", "Assign Int 0"],
            f.Host.Logs.Where(e => e.Level == LogLevel.Info).Select(e => e.Message));
        Assert.Single(f.Host.Logs, e => e.Message == "Invalid operation for variable type");
        Assert.Equal(3, f.Host.Logs.Count(e => e.Message.Contains("not applied")));

        // No list at all counts as done, while a text that is not JSON gives false, one error and
        // unchanged values.
        Assert.True(VariablesAssimilation(null));
        Assert.False(JSONAssimilation("not json"));
        Assert.Single(f.Host.Errors);
        Assert.Equal(107, GetPersistentVariable(CoinsId, 0));
    }

    [Theory]
    [InlineData("9", "9 Int 100")]
    [InlineData("-2", "Invalid operation for variable type")]
    [InlineData("2.5", NoNumber)]
    [InlineData("\"Sum\"", NoNumber)]
    [InlineData("null", NoNumber)]
    [InlineData("true", NoNumber)]
    [InlineData("99999999999", NoNumber)]
    [InlineData("{}", NoNumber)]
    public void A_member_whose_operation_is_no_number_is_skipped_not_assigned(string operation, string logged)
    {
        // Only the operation of the first member varies. The two members after it must take effect
        // in every case, one with its operation given by name and one without any.
        using var f = new StoreFixture();
        int raised = 0;
        GetPersistentVariableBase(CoinsId)!.ChangeVariableEvent += () => raised++;
        var json = "{\"Variables\":[" +
            "{\"idVariable\":\"" + Coins + "\",\"value\":\"5\",\"operation\":" + operation + "}," +
            "{\"idVariable\":\"" + Level + "\",\"value\":\"3\",\"operation\":\"Add\"}," +
            "{\"idVariable\":\"" + Days + "\",\"value\":\"4\"}]}"; // no operation: an assignment
        // The result is true although the first member may have been skipped: it tells that the
        // list was read, not that everything in it was applied.
        Assert.True(JSONAssimilation(json));
        // Were an unreadable operation taken as the assignment that a missing one means, Coins
        // would be 5 here.
        Assert.Equal(100, GetPersistentVariable(CoinsId, 0));
        Assert.Equal(3, GetPersistentVariable("System", "Level", 0));
        Assert.Equal(4, GetPersistentVariable("User", "Days", 0));
        Assert.Single(f.Host.Logs, e => e.Message.StartsWith(logged));
        // A number above the operations writes the number again, as a change.
        Assert.Equal(operation == "9" ? 1 : 0, raised);
    }

    /// <summary>
    /// Only the start of the message, to match with StartsWith. Members are counted from 0, so this
    /// names the first one.
    /// </summary>
    const string NoNumber = "Member 0 of the operations list has an operation that is neither a whole number nor an operation's name";
}
