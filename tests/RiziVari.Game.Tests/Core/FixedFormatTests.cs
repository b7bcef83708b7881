/*
 * Pins the exact output of the player id hash, the per-player file names, the Jsum checksum, and
 * the JSON of dates and envelopes. The pieces build on each other: the id hash supplies the file
 * name prefix, and the Jsum of a record's JSON is stored beside it in the envelope. Expected
 * values are mostly literals, because a round trip would still pass if writer and reader changed
 * together.
 */
using RiziVari.Game.Core.Save;
using RiziVari.Game.Games;

namespace RiziVari.Game.Tests.Core;

/// <summary>Formats that files of earlier installs and other devices depend on; none of these may drift.</summary>
public class FixedFormatTests : GameTest
{
    [Theory]
    [InlineData("abc", 1099313834)]
    [InlineData("", 371857150)]
    public void PlayerIdHashIsTheTwoAccumulatorHash(string id, int expected) => Assert.Equal(expected, PlayerIdHash.Compute(id));

    [Fact]
    public void PerPlayerFileNameIsTheAbsoluteHashUnderscoreAndName()
    {
        Assert.Equal("1099313834_GamesManager.json", SaveFileSystem.GetPlayerSpecificFileName("abc", "GamesManager.json"));
        // Nobody signed in: the empty id's prefix.
        Assert.Equal("371857150_wallet.json", SaveFileSystem.GetPlayerSpecificFileName("wallet.json"));
    }

    [Fact]
    public void NegativeHashesPrintTheirAbsoluteValueAndTheMostNegativeKeepsItsSign()
    {
        // A NUL unit ends the walk, so any id starting with one hashes like the empty id.
        Assert.Equal(PlayerIdHash.Compute(""), PlayerIdHash.Compute("\0abc"));
        var negative = FindIdWithNegativeHash();
        // Plain negation works because the search skips int.MinValue.
        Assert.Equal((-PlayerIdHash.Compute(negative)).ToString(), PlayerIdHash.Prefix(negative));
        // The absolute value of int.MinValue does not fit in an int, so this one prefix starts
        // with a minus sign.
        Assert.Equal("-2147483648", PlayerIdHash.PrefixOf(int.MinValue));
    }

    /// <summary>
    /// For example, "abc" is 97 + 98 + 99 = 294 and "{}" is 123 + 125 = 248.
    /// </summary>
    [Theory]
    [InlineData("abc", 294)]
    [InlineData("{}", 248)]
    [InlineData("", 0)]
    public void JsumIsTheSumOfUtf16Units(string text, int expected) => Assert.Equal(expected, Jsum.Calculate(text));

    [Fact]
    public void JsumWrapsPastInt32AndStillChecks()
    {
        var text = new string('\uffff', 40000); // 40000 * 65535 > 2^31 - 1
        var sum = Jsum.Calculate(text);
        // The full sum is 2,621,400,000; less 2^32 it wraps to -1,673,567,296.
        Assert.True(sum < 0);
        Assert.True(Jsum.Check(text, sum));
    }

    [Fact]
    public void SerializableDateTimeIsTheBinaryForm()
    {
        var date = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        var packed = new SerializableDateTime(date);
        // This is 637134336000000000 ticks plus 2^62, the flag for UTC.
        Assert.Equal(5248820354427387904L, packed.binary);
        Assert.Equal(date.ToBinary(), packed.binary);
        Assert.Equal("{\"binary\":5248820354427387904}", JsonFieldSerializer.Serialize(packed));
        Assert.Equal(0L, SerializableDateTime.MinValue.binary);
        // These are the ticks of DateTime.MaxValue with no kind flag added.
        Assert.Equal(3155378975999999999L, SerializableDateTime.MaxValue.binary);
    }

    [Fact]
    public void NewEnvelopeHasMinusOneAndSavedOneCarriesTheRecordsJsum()
    {
        Assert.Equal(-1, new SavableData<RiziVariGame>().jsum);
        var game = new RiziVariGame { gameId = "g1", lastTurnTime = SerializableDateTime.MinValue };
        var json = SavableData<RiziVariGame>.SaveToJson(game);
        var recordJson = JsonFieldSerializer.Serialize(game);
        // The checksum covers the record's JSON alone, not the wrapper. Field order and the
        // absence of spaces are part of the format.
        Assert.Equal("{\"data\":" + recordJson + ",\"jsum\":" + Jsum.Calculate(recordJson) + "}", json);
    }

    private static string FindIdWithNegativeHash()
    {
        // Has no upper bound and ends at the first match. int.MinValue is excluded because
        // negating it overflows back to itself.
        for (var i = 0; ; i++)
            if (PlayerIdHash.Compute("p" + i) is < 0 and not int.MinValue) return "p" + i;
    }
}
