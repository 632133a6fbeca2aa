using Engine;
using Quorvik.ZephFramework;
using Xunit;
using static Quorvik.ZephFramework.SaveManager;
using static Save.Tests.Store.Definitions;

namespace Save.Tests.Store;

public class OperationTests
{
    // expected null: the operation is invalid for the variable, logged, and nothing changes.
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
    [InlineData("Economy:Coins", "100", VarOperations.Divide, "0", null)]
    [InlineData("Economy:Coins", "0", VarOperations.Divide, "0", null)]
    [InlineData("Economy:Coins", "100", VarOperations.Module, "0", null)]
    [InlineData("Economy:Coins", "5", VarOperations.Add, "abc", null)]
    [InlineData("Economy:Coins", "abc", VarOperations.Add, "1", null)]
    [InlineData("Economy:Coins", "5", (VarOperations)(-2), "1", null)]
    [InlineData("Economy:Ratio", "1.5", VarOperations.Multiply, "2", "3")]
    [InlineData("Economy:Ratio", "2.5", VarOperations.Negate, "", "-2.5")]
    [InlineData("Economy:Ratio", "1.5", VarOperations.Divide, "0", null)]
    [InlineData("Economy:Rate", "1.5", (VarOperations)9, "4", null)]
    [InlineData("Economy:Rate", "0.1", VarOperations.Add, "0.2", "0.30000000000000004")]
    [InlineData("Economy:Rate", "-7.5", VarOperations.Module, "2", "-1.5")]
    [InlineData("Economy:Rate", "1", VarOperations.Divide, "-0", null)]
    [InlineData("Tutorial:Finished_1", "True", VarOperations.Negate, "", "False")]
    [InlineData("Tutorial:Finished_1", " false ", VarOperations.Negate, "", "True")]
    [InlineData("Tutorial:Finished_1", "yes", VarOperations.Negate, "", null)]
    [InlineData("Tutorial:Finished_1", "True", VarOperations.Add, "1", null)]
    [InlineData("User:Name", "ab", VarOperations.Subtract, "1", null)]
    [InlineData("User:Name", "ab", VarOperations.Negate, "", null)]
    [InlineData("User:Name", "ab", VarOperations.Assign, "cd", "cd")]
    [InlineData("User:Date", "2021-03-01 10:00:00.0000000", VarOperations.Subtract, "1", null)]
    [InlineData("Quests:TrackedQuests", "{}", VarOperations.Add, "1", null)]
    public void Each_operation_on_each_type(string address, string current, VarOperations op, string operand, string? expected)
    {
        using var f = new StoreFixture();
        var v = GetPersistentVariableBase(address)!;
        v.Value = current;
        int raised = 0;
        v.ChangeVariableEvent += () => raised++;

        var applied = ApplyOperation(v, new OperationOnVariable { idVariable = v.idVariable, value = operand, operation = op });

        // The operation and the type are logged; the values are not.
        Assert.Contains(f.Host.Logs, e => e.Message == $"{op} {v.IdType}");
        if (current.Length > 2) Assert.DoesNotContain(f.Host.Logs, e => e.Message.Contains(current));
        Assert.Equal(expected is not null, applied);
        Assert.Equal(expected ?? current, v.Value);
        Assert.Equal(applied ? 1 : 0, raised);
        Assert.Equal(applied, !f.Host.Logged("Invalid operation for variable type"));
    }

    [Fact]
    public void Default_on_a_never_written_variable_stores_its_default_text()
    {
        using var f = new StoreFixture();
        var v = GetPersistentVariableBase(CoinsId)!;
        Assert.False(v.saved);
        Assert.True(ApplyOperation(v, new OperationOnVariable { idVariable = Coins, operation = VarOperations.Default }));
        Assert.True(v.saved);
        Assert.True(SaveController.dirty);
    }

    [Fact]
    public void A_bundle_applies_in_order_and_skips_what_it_cannot_apply()
    {
        using var f = new StoreFixture();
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
        Assert.Equal(4, f.Host.Logs.Count(e => e.Message.StartsWith("Invalid operation for variable type")));
        Assert.Equal(["Add Int", "Add Int", "Subtract Int", "Assign Int"], f.Host.Logs.Select(e => e.Message).Where(m => m is "Add Int" or "Subtract Int" or "Assign Int"));

        Assert.True(VariablesAssimilation(null));
        Assert.DoesNotContain(f.Host.Logs, e => e.Message.Contains("abc"));
        Assert.False(JSONAssimilation("not json"));
        Assert.Single(f.Host.Errors);
        Assert.Equal(107, GetPersistentVariable(CoinsId, 0));
    }

    [Theory]
    [InlineData("9")]
    [InlineData("-2")]
    [InlineData("2.5")]
    [InlineData("\"Sum\"")]
    [InlineData("null")]
    [InlineData("true")]
    [InlineData("99999999999")]
    [InlineData("{}")]
    public void A_member_whose_operation_is_not_a_known_one_is_refused_not_assigned(string operation)
    {
        using var f = new StoreFixture();
        var json = "{\"Variables\":[" +
            "{\"idVariable\":\"" + Coins + "\",\"value\":\"5\",\"operation\":" + operation + "}," +
            "{\"idVariable\":\"" + Level + "\",\"value\":\"3\",\"operation\":\"Add\"}," +
            "{\"idVariable\":\"" + Days + "\",\"value\":\"4\"}]}"; // no operation: an assignment
        Assert.True(JSONAssimilation(json));
        Assert.Equal(100, GetPersistentVariable(CoinsId, 0));
        Assert.Equal(3, GetPersistentVariable("System", "Level", 0));
        Assert.Equal(4, GetPersistentVariable("User", "Days", 0));
        Assert.Single(f.Host.Logs, e => e.Message.StartsWith("Invalid operation for variable type"));
    }
}
