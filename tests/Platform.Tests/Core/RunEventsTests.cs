/*
 * Checks that the run's event log keeps each entry's fields intact although entries share
 * fixed-size blocks, and that adding within a block allocates nothing. The test fills several
 * blocks with small entries, adds one larger than a block and one without fields, then resets and
 * compares old and new entries.
 */
namespace Tumbleyard.Platform.Tests.Core;

using Tumbleyard.Platform.Core;

public class RunEventsTests : EngineTest
{
    [Fact]
    public void Entries_keep_their_own_fields_across_blocks_and_resets_and_adding_into_a_block_allocates_nothing()
    {
        // three fields an entry do not divide a block: entries straddle where one block ends and the next begins
        int n = RunEvents.FieldsPerBlock;
        for (int i = 0; i < n; i++) RunEvents.Add("strike", new("i", i), new("who", "A"), new("hit", i % 2 == 0));
        // The last index read below, 1028, is FieldsPerBlock + 4, so a block holds 1024 fields and
        // this entry is too long for one.
        var wide = new RunEvents.Field[RunEvents.FieldsPerBlock + 5];
        for (int i = 0; i < wide.Length; i++) wide[i] = new("f" + i, i);
        RunEvents.Add("wide", wide);
        RunEvents.Add("after");

        var all = RunEvents.Entries;
        Assert.Equal(n + 2, all.Count);
        for (int i = 0; i < n; i++)
        {
            Assert.Equal(3, all[i].fields.Length);
            Assert.Equal(i.ToString(), all[i]["i"]);
            Assert.Equal(i % 2 == 0 ? "true" : "false", all[i]["hit"]);
        }
        Assert.Equal(wide.Length, all[n].fields.Length);
        Assert.Equal("1028", all[n]["f1028"]);
        Assert.Equal(0, all[n + 1].fields.Length);

        var kept = RunEvents.OfType("strike")[7];
        Engine.Reset();
        RunEvents.Add("strike", new("i", 99), new("who", "B"), new("hit", true));
        Assert.Equal("7", kept["i"]); // read before the reset, still its own
        Assert.Equal("99", Assert.Single(RunEvents.OfType("strike"))["i"]);

        // The 3 fields just added and the 200 added here stay below 1024, so no new block is due;
        // more entries in this loop could cross into one and allocate.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) RunEvents.Add("strike", new("i", i), new("verdict", "miss"));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
