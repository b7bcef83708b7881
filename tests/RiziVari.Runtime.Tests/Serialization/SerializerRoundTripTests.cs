/*
 * Checks that values survive reading and writing in both directions. CanonicalTexts holds JSON
 * exactly as the serializer writes it, and each text must come back character for character. Other
 * tests start from an object, or from text with odd spacing, key order or escapes, and check the
 * values or the canonical output. Together they pin the stored format, so a change in field order
 * or number style fails here.
 */
using RiziVari.Runtime.Tests.Serialization.Fixtures;

namespace RiziVari.Runtime.Tests.Serialization;

public class SerializerRoundTripTests
{
    /// <summary>
    /// The comparison is on exact text, so a new row needs the fields in written order, no spaces
    /// and the shortest form of each number, such as 1E-05. AllKinds holds limits of the numeric
    /// types, GameRecord holds an enumeration number without a name (99), and grid holds an empty
    /// list between filled ones.
    /// </summary>
    public static TheoryData<Type, string> CanonicalTexts => new()
    {
        { typeof(DateRecord), """{"binary":3155378975999999999}""" },
        { typeof(DateRecord), """{"binary":5248820354427387904}""" },
        { typeof(DateRecord), """{"binary":-9223372036854775808}""" },
        { typeof(PointRecord), """{"x":150,"y":25,"z":-300}""" },
        { typeof(KeyframeRecord), """{"points":[{"x":150,"y":25,"z":-300},{"x":0,"y":0,"z":746}],"KeyFrameType":2,"gravity":[]}""" },
        { typeof(KeyframeRecord), """{"points":[],"KeyFrameType":1,"gravity":[0,-9.81,1E-05]}""" },
        {
            typeof(AllKinds),
            """{"flag":true,"s8":-128,"u8":255,"s16":-32768,"u16":65535,"s32":-2147483648,"u32":4294967295,"s64":-9223372036854775808,"u64":18446744073709551615,"f32":3.4028235E+38,"f64":-1.7976931348623157E+308,"text":"a \"b\" \\ \n é 😀","kind":5,"big":18446744073709551615,"point":{"x":1,"y":2,"z":3},"ints":[1,2,3],"array":[-1],"grid":[[{"x":1,"y":0,"z":0}],[],[{"x":2,"y":0,"z":0},{"x":3,"y":0,"z":0}]]}"""
        },
        {
            typeof(GamesFile),
            """{"games":[{"gameId":"g1","gameType":1,"playerIds":["p1","p2"],"turns":[{"holeIndex":0,"time":424,"keyframes":[{"points":[{"x":1,"y":2,"z":3}],"KeyFrameType":1,"gravity":[0,-50,0]}],"holeState":{"collectedTokenIds":[4,9],"strokeCount":2}}],"lastTurnTime":{"binary":5248820354427387904}}],"version":7}"""
        },
        { typeof(GameRecord), """{"gameId":"","gameType":99,"playerIds":[],"turns":[],"lastTurnTime":{"binary":0}}""" },
    };

    [Theory]
    [MemberData(nameof(CanonicalTexts))]
    public void Writing_what_was_read_gives_the_same_text(Type type, string json)
    {
        // The type is known only at run time here, so this goes through the overload that takes a
        // Type.
        var value = JsonFieldSerializer.Deserialize(json, type);

        Assert.Equal(json, JsonFieldSerializer.Serialize(value));
    }

    /// <summary>
    /// Above 2^53 a double cannot hold each integer: read through a double, this value would become
    /// 3155378976000000000, one too many.
    /// </summary>
    [Fact]
    public void The_latest_date_keeps_every_bit()
    {
        var date = JsonFieldSerializer.Deserialize<DateRecord>("""{"binary":3155378975999999999}""");

        Assert.Equal(3155378975999999999L, date.binary);
    }

    [Fact]
    public void Values_survive_a_round_trip_and_the_hook_relinks_turns()
    {
        var game = new GameRecord
        {
            gameId = "abc",
            gameType = GameKind.Tournament,
            playerIds = ["p1", "p2"],
            turns = [new TurnRecord { holeIndex = 3, time = 424, HoleState = new HoleStateRecord { collectedTokenIds = [1, 2], strokeCount = 4 } }],
            lastTurnTime = new DateRecord { binary = long.MaxValue },
        };

        var copy = JsonFieldSerializer.Deserialize<GameRecord>(JsonFieldSerializer.Serialize(game));

        Assert.Equal("abc", copy.gameId);
        Assert.Equal(GameKind.Tournament, copy.gameType);
        Assert.Equal(["p1", "p2"], copy.playerIds);
        var turn = Assert.Single(copy.turns);
        Assert.Equal(424, turn.time);
        Assert.Equal([1, 2], turn.HoleState.collectedTokenIds);
        Assert.Equal(4, turn.HoleState.strokeCount);
        // The turn was given no game before writing, and the text has no field for it, so this
        // link can come only from the hook that runs after loading.
        Assert.Same(copy, turn.game);
        Assert.Equal(long.MaxValue, copy.lastTurnTime.binary);
    }

    [Fact]
    public void Input_spacing_and_key_order_do_not_matter_and_output_is_canonical()
    {
        var json = "{ \"z\" : -300 ,\n \"x\":150, \"y\" :25 }";

        Assert.Equal("""{"x":150,"y":25,"z":-300}""", JsonFieldSerializer.Serialize(JsonFieldSerializer.Deserialize<PointRecord>(json)));
    }

    [Fact]
    public void Escaped_input_reads_as_the_characters_it_stands_for()
    {
        var text = JsonFieldSerializer.Deserialize<string>("\"\\u00e9\\/\\ud83d\\ude00\"");

        Assert.Equal("é/😀", text);
    }
}
