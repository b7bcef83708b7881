/*
 * Can nest its own type, and its before-save hook changes and logs only the object it runs on.
 */
namespace RiziVari.Runtime.Tests.Serialization.Fixtures;

public class StampedRecord : IBeforeSerialize
{
    public string name = "";
    public int writes;
    public List<StampedRecord> children = new();

    public void OnBeforeSerialize()
    {
        writes++;
        HookLog.Add("before " + name);
    }
}
