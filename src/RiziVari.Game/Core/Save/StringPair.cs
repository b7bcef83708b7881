namespace RiziVari.Game.Core;

[Serializable]
public class StringPair
{
    public string key = "";
    public string value = "";
}
