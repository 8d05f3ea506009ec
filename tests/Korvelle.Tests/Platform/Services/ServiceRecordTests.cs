/*
 * Checks the bounded record of recent service events: it holds the newest entries up to its
 * capacity, oldest first, while the ad record's step counts cover everything added.
 */
using Korvelle.Platform.Services;

namespace Korvelle.Tests.Platform.Services;

public class ServiceRecordTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(11)]
    public void The_record_keeps_the_last_entries_in_the_order_they_came(int written)
    {
        var record = new ServiceRecord<int>(4);
        for (int i = 0; i < written; i++) record.Add(i);
        // With 11 written into 4 places the result is 7, 8, 9, 10; with 3 written it is 0, 1, 2.
        Assert.Equal(Enumerable.Range(Math.Max(written - 4, 0), Math.Min(written, 4)), record.Entries());
    }

    [Fact]
    public void Steps_are_counted_per_unit_from_any_thread_however_many_the_entries_kept()
    {
        var record = new AdRecord();
        int perThread = AdRecord.Capacity;
        var threads = Enumerable.Range(0, 4).Select(k => new Thread(() =>
        {
            for (int i = 0; i < perThread; i++) record.Add(i, AdStep.Shown, k % 2 == 0 ? "even" : "odd");
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        // Two threads write to each unit, so a lost update would make the total fall short, and
        // counting only the kept entries would too.
        Assert.Equal(2 * perThread, record.Count(AdStep.Shown, "even"));
        Assert.Equal(2 * perThread, record.Count(AdStep.Shown, "odd"));
        Assert.Equal(0, record.Count(AdStep.Closed, "even"));
        Assert.Equal(AdRecord.Capacity, record.Entries().Count);
    }
}
