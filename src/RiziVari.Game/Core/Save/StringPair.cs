
/*
 * A key text and a value text, both empty rather than null at first.
 */
namespace RiziVari.Game.Core.Save;

[Serializable]
public class StringPair
{
    public string key = "";
    public string value = "";
}
