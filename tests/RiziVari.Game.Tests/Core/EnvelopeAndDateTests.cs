/*
 * Checks the saved-game envelope, which pairs a record with its checksum, and the serializable
 * date that such records contain. The envelope tests save a sample game, sometimes alter the text,
 * and load it through callbacks; they look at the returned status, at which callback ran and at
 * the support log. The date tests cover equality against ordering, local time, and reading from
 * JSON with a fallback.
 */
using RiziVari.Game.Core.Save;
using RiziVari.Game.Games;

namespace RiziVari.Game.Tests.Core;

public class EnvelopeAndDateTests : GameTest
{
    /// <summary>
    /// Builds a new but identical record on each call, so a loaded game can be compared with a
    /// fresh one through its serialized text.
    /// </summary>
    private static RiziVariGame Game(string id) => new()
    {
        gameId = id,
        world = "RiziVari",
        course = ["hole_1", "hole_2"],
        playerIds = ["abc", "automaton_1"],
        gameType = RiziVariGame.GameType.SinglePlayer,
        lastTurnTime = new SerializableDateTime(new DateTime(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc)),
    };

    [Fact]
    public void EnvelopeRoundTripIsValid()
    {
        var json = SavableData<RiziVariGame>.SaveToJson(Game("m1"));
        RiziVariGame? read = null;
        var result = SavableData<RiziVariGame>.LoadFromJson(json, g => read = g);
        Assert.Equal(EnvelopeCheck.Valid, result);
        Assert.NotNull(read);
        Assert.Equal("m1", read.gameId);
        Assert.Equal(JsonFieldSerializer.Serialize(Game("m1")), JsonFieldSerializer.Serialize(read));
        Assert.Equal("", SupportLog);
    }

    [Fact]
    public void ChecksumMismatchIsLoggedTheRecordStillDeliveredAndTheCallerTold()
    {
        // Edits the record inside the envelope but leaves the stored checksum alone. The character
        // 2 is one unit above 1, so the sum no longer matches.
        var json = SavableData<RiziVariGame>.SaveToJson(Game("m1")).Replace("\"m1\"", "\"m2\"");
        RiziVariGame? read = null;
        var errorCalled = false;
        var result = SavableData<RiziVariGame>.LoadFromJson(json, g => read = g, _ => errorCalled = true);
        Assert.Equal(EnvelopeCheck.ChecksumMismatch, result);
        Assert.Equal("m2", read?.gameId);
        // The error callback is kept for text that cannot be read; a mismatch is reported through
        // the return value and the log.
        Assert.False(errorCalled);
        Assert.Contains("\nError: Jsum error! " + json, SupportLog);
    }

    /// <summary>
    /// The last two cases are valid JSON and still no envelope: one has a checksum but no data, the
    /// other is an array.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{\"jsum\":5}")]
    [InlineData("[1,2]")]
    public void TextThatIsNoEnvelopeGoesToTheErrorCallbackNotToSuccess(string json)
    {
        var successCalled = false;
        string? errorText = null;
        var result = SavableData<RiziVariGame>.LoadFromJson(json, _ => successCalled = true, t => errorText = t);
        Assert.Equal(EnvelopeCheck.Unreadable, result);
        Assert.False(successCalled);
        Assert.Equal(json, errorText);
    }

    [Fact]
    public void DateEqualityIsRawWhileOrderingComparesTicksOnly()
    {
        var utc = new SerializableDateTime(new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        var unspecified = new SerializableDateTime(new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Unspecified));
        // Both have the same ticks, but the binary form also packs the DateTimeKind into its top
        // bits, so the raw values differ.
        Assert.False(utc == unspecified);
        Assert.True(utc != unspecified);
        Assert.False(utc.Equals((object)unspecified));
        Assert.False(utc.Equals("2020-01-01"));
        // A comparison result of zero therefore does not imply that the two dates are equal.
        Assert.Equal(0, utc.CompareTo(unspecified));
        var later = new SerializableDateTime(new DateTime(2020, 1, 2, 0, 0, 0, DateTimeKind.Utc));
        Assert.True(later > utc);
        Assert.True(unspecified < later);
        // Folds the upper and lower 32 bits of the raw value together, in line with equality on
        // that raw value.
        Assert.Equal(unchecked((int)utc.binary ^ (int)(utc.binary >> 32)), utc.GetHashCode());
    }

    [Fact]
    public void LocalDatesRoundTripToTheSameInstant()
    {
        var now = DateTime.Now;
        var back = new SerializableDateTime(now).AsDateTime();
        Assert.Equal(DateTimeKind.Local, back.Kind);
        // Compared in UTC because the binary form of a local time stores the instant, not the
        // wall-clock digits.
        Assert.Equal(now.ToUniversalTime(), back.ToUniversalTime());
    }

    [Fact]
    public void FromJsonSafeFallsBackOnlyWithAMessageForUnreadableText()
    {
        var fallback = SerializableDateTime.MaxValue;
        // Empty text counts as having no date: the fallback comes back and nothing is logged.
        Assert.Equal(fallback, SerializableDateTime.FromJsonSafe("", fallback));
        Assert.Empty(Logged);
        // An object without the field is readable, so the result is the zero date and not the
        // fallback.
        Assert.Equal(0L, SerializableDateTime.FromJsonSafe("{}", fallback).binary);
        Assert.Equal(5248820354427387904L, SerializableDateTime.FromJsonSafe("{\"binary\":5248820354427387904}", fallback).binary);

        Assert.Equal(fallback, SerializableDateTime.FromJsonSafe("{\"binary\":", fallback));
        Assert.True(LoggedError("Could not load SerializableDateTime from json: {\"binary\":"));
        // Ticks past the calendar's end are as unreadable as broken text.
        Assert.Equal(fallback, SerializableDateTime.FromJsonSafe("{\"binary\":4611686018427387903}", fallback));
    }
}
