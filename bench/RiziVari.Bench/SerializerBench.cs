/*
 * Measures a JsonFieldSerializer round trip, writing and reading timed apart, with allocations
 * reported. Setup builds one synthetic record in memory, keeps its text in a field and prints the
 * text's length. The two benchmarks then only read those fields, so repeated runs see the same
 * input. The nested types form the record's shape and mix classes, structs, lists and fields of
 * several number types.
 */
using BenchmarkDotNet.Attributes;

namespace RiziVari.Bench;

/// <summary>Writing and reading a game record of about 5 KB, the size of a stored match.</summary>
[MemoryDiagnoser]
public class SerializerBench
{
    private Game _game = null!;
    private string _json = "";

    [GlobalSetup]
    public void Setup()
    {
        _game = new Game { gameId = "0f8fad5b-d9cb-469f-a165-70867728950e", playerIds = ["player-one-id", "player-two-id"] };
        // Five turns alternate between two players: holeIndex runs 0, 0, 1, 1, 2 while playerIndex
        // runs 0, 1, 0, 1, 0.
        for (var t = 0; t < 5; t++)
        {
            var turn = new Turn { holeIndex = t / 2, playerIndex = t % 2, strokeLimit = 8 };
            // Seven keyframes a turn make 35 in all. Only k = 3 carries a gravity vector; the
            // other lists stay empty, so both filled and empty lists are written and read.
            for (var k = 0; k < 7; k++)
            {
                turn.keyframes.Add(new Keyframe
                {
                    ballKeyframe = new Ball { KeyFrameType = k % 4, points = [new Point { x = 150 * k, y = 25, z = -300 }, new Point { x = 0, y = 0, z = 746 + k }] },
                    time = 424 * k,
                    gravity = k == 3 ? [0f, -9.81f, 0.5f] : [],
                });
            }
            turn.holeState = new HoleState { collectedTokenIds = [1, 4, 9], bonusScore = 120, bonusCoins = 3, strokeCount = 4, specialBonuses = [2] };
            _game.turns.Add(turn);
        }
        _game.lastTurnTime = new Date { binary = 5248820354427387904 };
        // Comes last, when the record is complete, and keeps the cost of producing the text out of
        // the Deserialize measurement.
        _json = JsonFieldSerializer.Serialize(_game);
        Console.WriteLine($"// record text: {_json.Length} characters");
    }

    [Benchmark]
    public string Serialize() => JsonFieldSerializer.Serialize(_game);

    [Benchmark]
    public Game Deserialize() => JsonFieldSerializer.Deserialize<Game>(_json);

    public class Game
    {
        public string gameId = "";
        public int world = 2;
        public List<int> worldFilterIds = [1, 2];
        public int course = 7;
        public List<string> playerIds = [];
        public List<string> forfeitPlayerIds = [];
        public List<Turn> turns = [];
        public int gameType = 1;
        public Date lastTurnTime;
        public int gameMode = 3;
    }

    public class Turn
    {
        public int holeIndex;
        public int playerIndex;
        public int strokeLimit;
        public List<Keyframe> keyframes = [];
        public HoleState holeState;
    }

    public class Keyframe
    {
        public Ball ballKeyframe = new();
        public int time;
        public List<float> gravity = [];
    }

    public class Ball
    {
        public List<Point> points = [];
        public int KeyFrameType;
    }

    public struct Point
    {
        public int x;
        public int y;
        public int z;
    }

    public struct HoleState
    {
        public List<int> collectedTokenIds;
        public int bonusScore;
        public int bonusCoins;
        public int strokeCount;
        public List<int> specialBonuses;
    }

    public struct Date
    {
        public long binary;
    }
}
