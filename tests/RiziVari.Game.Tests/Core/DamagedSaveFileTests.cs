/*
 * Feeds broken content to the save system and to the shot record reader, and checks what survives.
 * Unreadable files must be moved aside with their content intact, so that the next save starts a
 * new file instead of overwriting them. A single game that cannot be written must not stop the
 * others from being saved. Shot records must fail with ShotRecordException alone, whatever the
 * damage. Tests that go through GamesManager put the file in place first and then call SignIn,
 * which loads it.
 */
using RiziVari.Game.Core.Save;
using RiziVari.Game.Games;
using RiziVari.Game.Golf.Recording;
using RiziVari.Game.Online.Matches;
using RiziVari.Game.Online.Session;

namespace RiziVari.Game.Tests.Core;

/// <summary>Save files that are damaged, or records that cannot be written: nothing stored is lost.</summary>
public class DamagedSaveFileTests : GameTest
{
    private const string Player = "abc";

    /// <summary>
    /// The name depends on the player, so it matches what the game loads only while SignIn uses the
    /// same Player.
    /// </summary>
    private static string GamesFile => SaveFileSystem.GetPlayerSpecificFileName(Player, GamesManager.fileName);

    /// <summary>
    /// Login comes before loading because the games file belongs to a player.
    /// </summary>
    private static void SignIn()
    {
        ChilliConnectManager.CompleteLogin(Player);
        LoadSaveManager.LoadFromDisk();
    }

    private static RiziVariGame LocalGame(string id) =>
        new() { gameId = id, gameType = RiziVariGame.GameType.SinglePlayer, playerIds = [Player] };

    // A gravity JSON has no form for: the game cannot be written.
    private static RiziVariGame UnwritableGame(string id)
    {
        // Parsed with a valid gravity first, since the text itself could not hold the NaN that is
        // put in afterwards.
        var game = JsonFieldSerializer.Deserialize<RiziVariGame>(
            $$"""{"gameId":"{{id}}","gameType":2,"playerIds":["abc"],"turns":[{"keyframes":[{"gravity":[0,-50,0]}]}]}""");
        game.lastTurnTime = SerializableDateTime.UtcNow;
        game.turns[0].keyframes[0].gravity[1] = float.NaN;
        return game;
    }

    /// <summary>
    /// Copies carry the original name plus ".unreadable-" and a varying ending. Ordinal order keeps
    /// the result independent of the machine's culture.
    /// </summary>
    private string[] KeptAside(string fileName) =>
        Directory.GetFiles(DataFolder, fileName + ".unreadable-*").Order(StringComparer.Ordinal).ToArray();

    /// <summary>
    /// Apart from the bare null, these are well-formed JSON values too, so a syntax check would let
    /// them through: the reader has to notice that the expected game lists are missing.
    /// </summary>
    public static TheoryData<string> WrongShapes => new()
    {
        "null",
        "{}",
        """{"somethingElse":[1,2]}""",
        // The games file wrapped in another object, as an envelope would.
        """{"data":{"matchGames":[],"matchGamesHistory":[],"localGames":[{"gameId":"g1","gameType":2}]},"jsum":-1}""",
        "[]",
        "\"GamesManager\"",
    };

    [Theory]
    [MemberData(nameof(WrongShapes))]
    public void A_file_of_the_wrong_shape_is_kept_aside_and_never_overwritten(string content)
    {
        File.WriteAllText(DataPath(GamesFile), content);

        SignIn();
        // Saving after the failed load is the dangerous moment: a games list that started empty
        // would replace the player's file had it not been moved first.
        GamesManager.SaveGame(LocalGame("new"));
        LoadSaveManager.SaveToDisk();

        var aside = Assert.Single(KeptAside(GamesFile));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.True(LoggedError("Could not parse " + GamesFile));
        Assert.Contains("\"gameId\":\"new\"", File.ReadAllText(DataPath(GamesFile)));
    }

    [Theory]
    [InlineData(new byte[] { 0x80 })]
    [InlineData(new byte[] { 0xC3, 0x28 })] // a lead byte followed by no continuation
    [InlineData(new byte[] { 0xED, 0xB2, 0x80 })] // an encoded surrogate
    public void A_file_that_is_not_utf8_is_unreadable_and_kept_byte_for_byte(byte[] damage)
    {
        // The damage sits inside the gameId string and the JSON around it is whole. A lenient
        // decoder would put replacement characters there and accept the file, losing the original
        // bytes.
        byte[] bytes = [.. "{\"localGames\":[{\"gameId\":\"g"u8, .. damage, .. "\",\"gameType\":2}]}"u8];
        File.WriteAllBytes(DataPath(GamesFile), bytes);

        Assert.Equal(ReadResult.Unreadable, SaveFileSystem.TryReadJson<GamesManagerData>(GamesFile, out var data));

        Assert.Null(data);
        Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(KeptAside(GamesFile))));
        // The file is moved, not copied, so its old name is free for a new save.
        Assert.False(File.Exists(DataPath(GamesFile)));
    }

    /// <summary>
    /// Three files of one name fail in quick succession, so a copy's name cannot rest on a coarse
    /// time alone or a later copy would collide with an earlier one.
    /// </summary>
    [Fact]
    public void Each_damaged_copy_is_kept_even_within_the_same_moment()
    {
        foreach (var damage in new[] { "{ first", "{ second", "{ third" })
        {
            File.WriteAllText(DataPath("wallet.json"), damage);
            Assert.Equal(ReadResult.Unreadable, SaveFileSystem.TryReadJson<GamesManagerData>("wallet.json", out _));
        }

        // Sorted by content, because the order of the copies' names is not part of the promise.
        var kept = KeptAside("wallet.json").Select(File.ReadAllText).Order(StringComparer.Ordinal);
        Assert.Equal(["{ first", "{ second", "{ third"], kept);
    }

    [Fact]
    public void A_game_that_cannot_be_written_is_reported_and_the_others_are_saved()
    {
        SignIn();
        GamesManager.SaveGame(LocalGame("before"));
        GamesManager.SaveGame(UnwritableGame("broken"));
        GamesManager.SaveGame(LocalGame("after"));

        // False reports that something was left out, even though the file was written with the
        // remaining games.
        Assert.False(LoadSaveManager.SaveToDisk());

        // The broken game was saved second, so its index in the list is 1. Both the error log and
        // the support log must name it.
        Assert.True(LoggedError("localGames[1]"));
        Assert.Contains("localGames[1]", SupportLog);
        var stored = JsonFieldSerializer.Deserialize<GamesManagerData>(File.ReadAllText(DataPath(GamesFile)));
        Assert.Equal(["before", "after"], stored.localGames.Select(g => g.gameId));
        // Still in memory: a later save writes it once it is whole again.
        Assert.Equal(3, GamesManager.GetLocalGames().Count);
    }

    [Fact]
    public void A_game_with_a_date_out_of_range_keeps_being_saved_with_every_new_game()
    {
        // The file is made by serializing a good game and swapping its date for long.MaxValue,
        // whose tick part lies beyond the last date DateTime can hold.
        var stored = new GamesManagerData([], [], [LocalGame("old")]);
        var text = JsonFieldSerializer.Serialize(stored).Replace(
            "\"binary\":" + stored.localGames[0].lastTurnTime.binary, "\"binary\":" + long.MaxValue);
        File.WriteAllText(DataPath(GamesFile), text);
        SignIn();
        Assert.Single(GamesManager.GetLocalGames());

        GamesManager.SaveGame(LocalGame("new"));
        Assert.True(LoadSaveManager.SaveToDisk());

        // Resetting drops the state in memory, so the second sign-in proves that both games came
        // back from disk.
        Engine.Reset();
        SignIn();
        Assert.Equal(["old", "new"], GamesManager.GetLocalGames().Select(g => g.gameId));
    }

    /// <summary>
    /// The @ marks where a lone high surrogate goes: in a string value, in a property name and
    /// outside any string. It is put in at run time because attribute strings are stored as UTF-8,
    /// which cannot carry one.
    /// </summary>
    [Theory]
    [InlineData("[{\"time\":1,\"gravity\":[\"@\"]}]")]
    [InlineData("[{\"ballKeyframe\":{\"points\":[{\"x\":1}]},\"@\":2}]")]
    [InlineData("[{\"time\":@}]")]
    public void A_shot_record_holding_an_unpaired_surrogate_is_refused_as_unreadable(string json)
    {
        var text = json.Replace('@', (char)0xD83D);

        var e = Assert.Throws<ShotRecordException>(() => ShotRecord.Read(text));

        Assert.IsType<JsonFormatException>(e.InnerException);
        Assert.Contains("unpaired surrogate", e.Message);
    }

    /// <summary>
    /// The second element holds an object where gravity needs an array, so the path counts from
    /// zero and reads [1].gravity.
    /// </summary>
    [Fact]
    public void A_shot_record_of_the_wrong_kind_names_the_field()
    {
        var e = Assert.Throws<ShotRecordException>(() => ShotRecord.Read("[{\"time\":0},{\"gravity\":{}}]"));

        Assert.Equal("[1].gravity", Assert.IsType<JsonFormatException>(e.InnerException).Path);
    }

    [Fact]
    public void A_damaged_shot_record_is_only_ever_refused_as_a_shot_record()
    {
        // Reading and writing once gives the record in the writer's own form and proves that the
        // undamaged text is accepted.
        var good = ShotRecord.Write(ShotRecord.Read(
            """[{"ballKeyframe":{"points":[{"x":120,"y":50,"z":-300}],"KeyFrameType":1},"time":0,"gravity":[]},"""
            + """{"ballKeyframe":{"points":[{"x":120,"y":50,"z":-300},{"x":0,"y":0,"z":900}],"KeyFrameType":2},"time":125,"gravity":[0,-50,0]}]"""));
        char[] swaps = ['"', '{', '}', '[', ']', ',', ':', '-', '9', 'e', '.', '\uD800', '\uDC00'];
        // The fixed seed repeats the same damage on each run, so a failure can be reproduced.
        var random = new Random(2101);
        var refused = 0;
        for (var n = 0; n < 2000; n++)
        {
            var text = good.ToList();
            // Even rounds overwrite one character. Odd rounds insert an escape: a lone low
            // surrogate when n % 4 is 1, otherwise a high surrogate followed by an ordinary
            // letter.
            if (n % 2 == 0) text[random.Next(text.Count)] = swaps[random.Next(swaps.Length)];
            else text.InsertRange(random.Next(text.Count), n % 4 == 1 ? "\\udfff" : "\\ud83d\\u0041"); // escaped unpaired surrogates
            try
            {
                ShotRecord.Read(new string(text.ToArray()));
            }
            catch (ShotRecordException)
            {
                // Not every round has to end here: overwriting a digit with 9, for example, leaves
                // a valid record.
                refused++;
            }
        }

        // Any other exception fails the test; most damage must be caught.
        Assert.InRange(refused, 1000, 2000);
    }
}
