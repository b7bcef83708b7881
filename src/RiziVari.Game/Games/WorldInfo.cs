namespace RiziVari.Game.Games;

/// <summary>A world's definition: picture, colours, name, id and how a player comes to own it.</summary>
public sealed class WorldInfo : Asset
{
    /// <summary>Name of the world's picture.</summary>
    public string icon = "";
    public Color uiColor1 = Color.White;
    public Color uiColor2 = Color.White;
    /// <summary>Name of the text material for the world's name.</summary>
    public string worldNameMaterial = "";
    public string worldDisplayName = "";
    public WorldId worldId;
    public string purchaseKey = "";
    public string inventoryKey = "";
    public bool unlockedByDefault;

    #pragma warning disable IDE1006 // the name its callers, records and content use
    public string worldDescription => worldDisplayName + "_SHORT_DESCRIPTION";
    #pragma warning restore IDE1006

    #pragma warning disable IDE1006 // the name its callers, records and content use
    public string worldCourseName => worldId.ToString();
    #pragma warning restore IDE1006
}
