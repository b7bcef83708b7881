using RiziVari.Game.Core.Logging;

namespace RiziVari.Game.Core.Save;

/// <summary>
/// The checksummed envelope of stored and sent records: {"data": the record, "jsum": its <see cref="Jsum"/>};
/// -1 in a new envelope.
/// </summary>
[Serializable]
public class SavableData<T> where T : class
{
    public T? data;
    public int jsum = -1;

    public SavableData()
    {
    }

    public SavableData(T data) => this.data = data;

    public bool IsValid() => data is not null && Jsum.Check(data, jsum);

    public static string SaveToJson(T saveData)
    {
        ArgumentNullException.ThrowIfNull(saveData);
        var envelope = new SavableData<T>(saveData) { jsum = Jsum.Calculate(saveData) };
        return JsonFieldSerializer.Serialize(envelope);
    }

    /// <summary>
    /// Reads the envelope. A checksum mismatch is logged and the record still goes to
    /// <paramref name="success"/>; the result tells the caller which happened. Text that is no envelope
    /// goes to <paramref name="error"/> instead of handing out an empty record.
    /// </summary>
    public static EnvelopeCheck LoadFromJson(string json, Action<T>? success, Action<string>? error = null)
    {
        SavableData<T>? envelope;
        try
        {
            envelope = JsonFieldSerializer.Deserialize<SavableData<T>>(json);
        }
        catch (Exception e) when (e is JsonFormatException or ArgumentException or InvalidCastException)
        {
            envelope = null;
            Log.Error("Could not read envelope: " + e.Message);
        }
        if (envelope?.data is null)
        {
            LogFile.LogError("Unreadable envelope: " + json);
            error?.Invoke(json);
            return EnvelopeCheck.Unreadable;
        }
        var result = EnvelopeCheck.Valid;
        if (!envelope.IsValid())
        {
            LogFile.LogError("Jsum error! " + json);
            result = EnvelopeCheck.ChecksumMismatch;
        }
        success?.Invoke(envelope.data);
        return result;
    }
}
