/*
 * Checks that StableHash gives different 64-bit values for feeds that are nearly alike and the
 * same value for a repeated feed. Feeds are lambdas that write into a hash passed by reference; Of
 * gives them a new hash and returns its value, and the theory compares the two feeds of a row.
 */
using System.Numerics;
using Korvelle.Platform.Timing;

namespace Korvelle.Tests.Platform.Timing;

public class StableHashTests
{
    /// <summary>
    /// Action cannot take a ref parameter, so feeds that write into the caller's hash need a
    /// delegate type of their own.
    /// </summary>
    public delegate void Feed(ref StableHash hash);

    static ulong Of(Feed feed)
    {
        // A new hash for each call keeps the result independent of what was hashed before.
        var hash = new StableHash();
        feed(ref hash);
        return hash.value;
    }

    /// <summary>Feeds that differ only a little: each pair must hash apart, or a change in a seeded run could go unseen.</summary>
    public static TheoryData<string, Feed, Feed> NearFeeds => new()
    {
        { "the top byte of a long", (ref StableHash h) => h.Add(1UL << 56), (ref StableHash h) => h.Add(0UL) },
        { "the last bit of a float", (ref StableHash h) => h.Add(1f), (ref StableHash h) => h.Add(MathF.BitIncrement(1f)) },
        { "zero and minus zero", (ref StableHash h) => h.Add(0f), (ref StableHash h) => h.Add(-0f) },
        { "the last bit of a double", (ref StableHash h) => h.Add(1.0), (ref StableHash h) => h.Add(Math.BitIncrement(1.0)) },
        { "the order of two values", (ref StableHash h) => { h.Add(1); h.Add(2); }, (ref StableHash h) => { h.Add(2); h.Add(1); } },
        { "a value more", (ref StableHash h) => h.Add(false), (ref StableHash h) => { h.Add(false); h.Add(false); } },
        { "a vector's axes swapped", (ref StableHash h) => h.Add(new Vector3(1f, 2f, 3f)), (ref StableHash h) => h.Add(new Vector3(2f, 1f, 3f)) },
        { "a turn's sign", (ref StableHash h) => h.Add(Quaternion.CreateFromYawPitchRoll(0.1f, 0f, 0f)), (ref StableHash h) => h.Add(Quaternion.CreateFromYawPitchRoll(-0.1f, 0f, 0f)) },
    };

    [Theory]
    [MemberData(nameof(NearFeeds))]
    public void Near_feeds_hash_apart_and_each_hashes_the_same_again(string what, Feed one, Feed other)
    {
        Assert.Equal(Of(one), Of(one));
        // The whole value is compared here, so a difference in any of its bits is enough.
        Assert.True(Of(one) != Of(other), what);
    }
}
