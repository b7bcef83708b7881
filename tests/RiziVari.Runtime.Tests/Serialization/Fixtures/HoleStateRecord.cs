/*
 * A struct with a hook; its default value has a null list, not an empty one.
 */
namespace RiziVari.Runtime.Tests.Serialization.Fixtures;

public struct HoleStateRecord : IAfterDeserialize
{
    public List<int> collectedTokenIds;
    public int strokeCount;

    public void OnAfterDeserialize() => HookLog.Add("holeState " + strokeCount);
}
