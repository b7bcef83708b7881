using System.Collections.Concurrent;

namespace RiziVari.Runtime.Desktop;

/// <summary>
/// Test seam: what a driving test asks of a window that draws only on request, read from standard input one command
/// a line, each with a number of the test's own: "N draw" (draw the next frame), "N fast" (frames back to back at the
/// fixed step, faster than the clock), "N real" (frames at the clock's pace again). Each is answered on standard
/// output with "DONE N" once it holds: a drawn frame once it is on the window.
/// </summary>
public sealed class DrawRequests
{
    public const string AnswerPrefix = "DONE ";

    private readonly ConcurrentQueue<string> lines = new();

    /// <summary>Reads the commands from the reader on a thread of its own, until it ends.</summary>
    public static DrawRequests Start(TextReader input)
    {
        var requests = new DrawRequests();
        var thread = new Thread(() =>
        {
            try
            {
                while (input.ReadLine() is { } line) requests.lines.Enqueue(line);
            }
            catch (IOException)
            {
            }
        }) { IsBackground = true, Name = "draw requests" };
        thread.Start();
        return requests;
    }

    /// <summary>A command as if read from the input.</summary>
    internal void Add(string line) => lines.Enqueue(line);

    /// <summary>Frames run back to back at the fixed step rather than at the clock's pace.</summary>
    public bool Fast { get; private set; }

    /// <summary>The commands that arrived since the last frame: pace ones applied and answered, draw ones given back to answer once drawn.</summary>
    public void Take(List<string> drawAnswers, TextWriter answers)
    {
        while (lines.TryDequeue(out var line))
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (parts.Length != 2)
            {
                Log.Warning($"draw request not understood: {line}");
                continue;
            }
            switch (parts[1])
            {
                case "draw":
                    drawAnswers.Add(parts[0]);
                    break;
                case "fast":
                case "real":
                    Fast = parts[1] == "fast";
                    answers.WriteLine(AnswerPrefix + parts[0]);
                    break;
                default:
                    Log.Warning($"draw request not understood: {line}");
                    break;
            }
        }
        answers.Flush();
    }
}
