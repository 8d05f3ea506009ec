/*
 * Checks that FrameHash separates nearly equal feeds in the upper half of its value and repeats
 * itself for the same feed. A row of NearFeeds is a label and two feeds, and Of runs one feed on a
 * new FrameHash, so nothing carries over between them.
 */
using System.Numerics;
using Korvelle.Platform.Timing;

namespace Korvelle.Tests.Platform.Timing;

public class FrameHashTests
{
    /// <summary>The top 32 bits, which a replay keeps for each frame.</summary>
    static uint Of(Action<IStateHash> feed)
    {
        IStateHash hash = new FrameHash();
        feed(hash);
        // The shift drops the low 32 bits, so two feeds that differ only there count as equal and
        // fail the test.
        return (uint)(((FrameHash)hash).value >> 32);
    }

    /// <summary>States a frame apart in a drifting replay: each pair must differ in the kept bits.</summary>
    public static TheoryData<string, Action<IStateHash>, Action<IStateHash>> NearFeeds => new()
    {
        { "the last bit of a float", h => h.Add(1f), h => h.Add(MathF.BitIncrement(1f)) },
        { "zero and minus zero", h => h.Add(0f), h => h.Add(-0f) },
        { "a vector's last bit in each axis", h => h.Add(new Vector3(1f, 2f, 3f)), h => h.Add(new Vector3(1f, MathF.BitIncrement(2f), 3f)) },
        { "a vector's axes swapped", h => h.Add(new Vector3(1f, 2f, 3f)), h => h.Add(new Vector3(2f, 1f, 3f)) },
        { "a turn's last component", h => h.Add(new Quaternion(0f, 0f, 0f, 1f)), h => h.Add(new Quaternion(0f, 0f, 0f, MathF.BitDecrement(1f))) },
        { "the order of two values", h => { h.Add(1); h.Add(2); }, h => { h.Add(2); h.Add(1); } },
        { "a zero more at the start", h => h.Add(false), h => { h.Add(false); h.Add(false); } },
        { "the top bit of a long", h => h.Add(1UL << 63), h => h.Add(0UL) },
    };

    [Theory]
    [MemberData(nameof(NearFeeds))]
    public void Near_feeds_differ_in_the_kept_bits_and_each_hashes_the_same_again(string what, Action<IStateHash> one, Action<IStateHash> other)
    {
        // Without this check, a hash that changed from call to call would pass the next one.
        Assert.Equal(Of(one), Of(one));
        // Assert.True takes a message, so a collision is reported with the label of its row.
        Assert.True(Of(one) != Of(other), what);
    }
}
