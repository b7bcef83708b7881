
namespace RiziVari.Game.Core.Save;

/// <summary>A list wrapped in an object, as {"list":[...]}.</summary>
[Serializable]
public class ListContainer<T>
{
    public List<T> list = new();
}
