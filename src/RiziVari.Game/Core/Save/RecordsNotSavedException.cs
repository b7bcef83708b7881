
namespace RiziVari.Game.Core.Save;

/// <summary>Some records of a file could not be written; the file holds the others.</summary>
public sealed class RecordsNotSavedException : Exception
{
    public RecordsNotSavedException(string fileName, IReadOnlyList<string> faults)
        : base($"{fileName}: {faults.Count} record(s) not saved: {string.Join("; ", faults)}")
    {
        FileName = fileName;
        Faults = faults;
    }

    public string FileName { get; }

    /// <summary>One line per record left out: which one and why.</summary>
    public IReadOnlyList<string> Faults { get; }
}
