/*
 * Checks the date and time pickers without a scene: a picker is opened, stepped one part at a
 * time, and its parts or callbacks are read.
 */
using Engine.Testing;
using Platform;
using Xunit;

namespace Framework.Tests.QA;

public class PickerTests
{
    /// <summary>
    /// Parts are indexed 0 year, 1 month, 2 day. Stepping December by one gives January of the same
    /// year, since a wrap does not carry into the part above; a step of 0 shows how month 13, day
    /// 40 opens as 12 and 31.
    /// </summary>
    [Theory]
    [InlineData(2021, 1, 31, 1, 1, new[] { 2021, 2, 28 })]  // into a shorter month: the day follows
    [InlineData(2024, 1, 31, 1, 1, new[] { 2024, 2, 29 })]
    [InlineData(2021, 12, 5, 1, 1, new[] { 2021, 1, 5 })]   // months wrap round
    [InlineData(2021, 3, 1, 2, -1, new[] { 2021, 3, 31 })]  // days wrap within the month
    [InlineData(2021, 13, 40, 0, 0, new[] { 2021, 12, 31 })] // an impossible date opens on the nearest
    public void The_date_picker_steps_within_real_dates(int y, int m, int d, int part, int by, int[] expected)
    {
        using var host = new TestHost();
        var picker = NativePickers.ShowDatePicker(y, m, d, _ => { });
        picker.Step(part, by);
        Assert.Equal(expected, picker.parts);
    }

    [Fact]
    public void One_picker_at_a_time_reports_once_and_every_opening_is_recorded()
    {
        using var host = new TestHost();
        int closed = 0;
        DateTime? picked = null;
        var first = NativePickers.ShowTimePicker(23, 59, _ => { }, () => closed++);
        var second = NativePickers.ShowTimePicker(23, 59, t => picked = t);
        Assert.Equal(1, closed); // the first closed when the second opened
        // Minute 59 wraps to 0 and the hour stays 23.
        second.Step(1, 1);
        Assert.Equal([23, 0], second.parts);
        second.Pick();
        second.Pick();
        Assert.Equal((23, 0), (picked!.Value.Hour, picked.Value.Minute));
        Assert.Null(NativePickers.Open);
        // The opening that was closed early is recorded too.
        Assert.Equal(2, SdkRecorder.Calls(NativePickers.Sdk).Count(c => c.Call == "ShowTimePicker"));
        _ = first;
    }
}
