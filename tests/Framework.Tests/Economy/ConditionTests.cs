/*
 * Checks when conditions on stored economy variables hold. NewGenericVarInfo is one comparison of
 * a variable, found by GUID, with a text or another variable; NVarModifier is a list of them that
 * must all hold; NEconomyModifier carries such a list in its variable member. The tests create an
 * EconomyHost first, then set variables through its static Set, and evaluate last. Evaluation
 * reads the current values, so changing a variable changes the answer of an existing condition.
 */
using Quorvik.ZephFramework;
using Xunit;

namespace Framework.Tests.Economy;

public class ConditionTests
{
    /// <summary>
    /// With 5 stored, "5.0" is a different text but an equal number, so equal fails while
    /// greaterEqual holds. "1e1" reads as 10, hence 5 is less.
    /// </summary>
    [Theory]
    // Level (an integer variable) set to 5, compared with a value text.
    [InlineData(operation.equal, "5", true)]
    [InlineData(operation.equal, "5.0", false)]       // equal compares texts
    [InlineData(operation.different, "5.0", true)]
    [InlineData(operation.greaterEqual, "5.0", true)] // orderings compare numbers
    [InlineData(operation.greater, "4.5", true)]
    [InlineData(operation.greater, "5", false)]
    [InlineData(operation.less, "1e1", true)]
    [InlineData(operation.lessEqual, "5", true)]
    [InlineData(operation.less, "five", false)]       // not a number: the condition fails
    public void A_number_condition_compares_texts_for_equality_and_numbers_for_order(operation op, string value, bool holds)
    {
        using var run = new EconomyHost();
        EconomyHost.Set(EconomyHost.Level, 5);
        var condition = new NewGenericVarInfo(Guid.Parse(EconomyHost.Level), op, value);
        Assert.Equal(holds, condition.Evaluate());
    }

    /// <summary>
    /// The third row names the very instant that is stored, so lessEqual holds on equality. A text
    /// that is no date makes the condition false rather than throwing.
    /// </summary>
    [Theory]
    [InlineData(operation.greater, "2026-01-01 00:00:00", true)]
    [InlineData(operation.less, "2026-01-01 00:00:00", false)]
    [InlineData(operation.lessEqual, "2026-03-04 12:00:00", true)]
    [InlineData(operation.greater, "soon", false)]
    public void A_date_condition_compares_dates(operation op, string value, bool holds)
    {
        using var run = new EconomyHost();
        EconomyHost.Set(EconomyHost.Date, new DateTime(2026, 3, 4, 12, 0, 0));
        Assert.Equal(holds, new NewGenericVarInfo(Guid.Parse(EconomyHost.Date), op, value).Evaluate());
    }

    [Fact]
    public void A_condition_may_compare_with_another_variable()
    {
        using var run = new EconomyHost();
        EconomyHost.Set(EconomyHost.Level, 7);
        EconomyHost.Set(EconomyHost.Days, 3);
        var conditions = new NVarModifier();
        // Giving a Guid instead of a text compares with that variable's current value: 7 > 3 holds
        // now, and 7 > 9 fails after the next Set.
        conditions.AddVariable(Guid.Parse(EconomyHost.Level), operation.greater, Guid.Parse(EconomyHost.Days));
        Assert.True(conditions.Evaluate());
        EconomyHost.Set(EconomyHost.Days, 9);
        Assert.False(conditions.Evaluate());
        // Rewrites the condition at index 0 in place and returns true. Index 1 is past the single
        // entry, so the last call returns false.
        Assert.True(conditions.ChangeValues(0, Guid.Parse(EconomyHost.Level), operation.less, Guid.Parse(EconomyHost.Days)));
        Assert.True(conditions.Evaluate());
        Assert.False(conditions.ChangeValues(1, Guid.Parse(EconomyHost.Level), operation.less, "3"));
    }

    [Theory]
    [InlineData("not a guid", false, "")]
    [InlineData("0f0f0f0f-0000-4000-8000-000000000000", false, "")]              // no such variable
    [InlineData(EconomyHost.Level, true, "nope")]                                // the other one is not a GUID
    [InlineData(EconomyHost.Level, true, "0f0f0f0f-0000-4000-8000-000000000000")] // the other one does not exist
    public void A_condition_on_a_variable_that_is_not_there_does_not_hold(string variable, bool compareVar, string other)
    {
        using var run = new EconomyHost();
        // The value "100" is filled in for every row, but when compareVar is set the condition
        // must not fall back on it if the other variable is missing.
        var condition = new NewGenericVarInfo { variable = variable, operation = operation.lessEqual, value = "100", compareVar = compareVar, variableToCompare = other };
        Assert.False(condition.Evaluate());
        // A missing variable fails silently, unlike a value that can't be read as a number, which
        // warns.
        Assert.Empty(run.Host.Warnings);
    }

    [Fact]
    public void A_value_that_does_not_read_as_a_number_fails_the_condition_with_one_warning_naming_the_variable()
    {
        using var run = new EconomyHost();
        EconomyHost.Set(EconomyHost.Name, "Henrietta");
        var modifier = new Quorvik.Inventory.NEconomyModifier();
        modifier.variable.AddVariable(Guid.Parse(EconomyHost.Name), operation.greater, "3");

        Assert.False(modifier.Evaluate(EconomyHost.Now));
        // Evaluated a second time on purpose: the same bad condition keeps failing but must not
        // add another warning.
        Assert.False(modifier.Evaluate(EconomyHost.Now));
        var warning = Assert.Single(run.Host.Warnings);
        // EconomyHost.Name is the variable's GUID as text, so that is what the message has to
        // contain.
        Assert.Contains(EconomyHost.Name, warning.Message);
    }

    [Fact]
    public void All_conditions_must_hold_and_none_at_all_holds()
    {
        using var run = new EconomyHost();
        EconomyHost.Set(EconomyHost.Level, 4);
        var conditions = new NVarModifier();
        // An empty list holds, so something without conditions is not blocked.
        Assert.True(conditions.Evaluate());
        conditions.AddVariable(Guid.Parse(EconomyHost.Level), operation.greater, "3");
        Assert.True(conditions.Evaluate());
        // With 4 stored, 4 > 3 holds but 4 < 4 does not, and one failure is enough. Removing index
        // 1 leaves the first condition, which holds again.
        conditions.AddVariable(Guid.Parse(EconomyHost.Level), operation.less, "4");
        Assert.False(conditions.Evaluate());
        conditions.RemoveVariable(1);
        Assert.True(conditions.Evaluate());
        Assert.Equal(EconomyHost.Level, conditions.variables[0].variable);

        // A modifier with neither windows nor conditions always applies.
        Assert.True(new Quorvik.Inventory.NEconomyModifier().Evaluate(EconomyHost.Now));
    }
}
