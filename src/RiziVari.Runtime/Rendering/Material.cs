namespace RiziVari.Runtime.Rendering;

/// <summary>
/// Surface settings shared by every renderer that uses it; per-renderer changes go through a
/// <see cref="PropertyBlock"/> so the shared asset stays untouched.
/// </summary>
public sealed class Material : Asset
{
    public const string ColorProperty = "_Color";
    public const string Color2Property = "_Color2";

    /// <summary>World units of one tile, board or band of a world-space <see cref="SecondColorMode"/>; 1 when unset.</summary>
    public const string PatternSizeProperty = "_PatternSize";

    /// <summary>Base colour ("_Color").</summary>
    public Color Color = Color.White;

    /// <summary>Second colour ("_Color2"), laid over the base as <see cref="SecondColorMode"/> says.</summary>
    public Color Color2 = Color.White;

    public SecondColorMode SecondColorMode;

    /// <summary>Texture name under content/textures (without extension); empty for none.</summary>
    public string Texture = "";

    /// <summary>Multiply by the mesh's vertex colours.</summary>
    public bool VertexColors;

    /// <summary>Ignore lights and fog (flat colour).</summary>
    public bool Unlit;

    /// <summary>Drawn after opaque surfaces with alpha blending, without writing depth.</summary>
    public bool Transparent;

    /// <summary>0 = matte, 1 = a tight bright highlight.</summary>
    public float Smoothness = 0.3f;

    /// <summary>Other named float properties.</summary>
    public List<NamedFloat> Floats = new();

    /// <summary>Other named colour properties.</summary>
    public List<NamedColor> Colors = new();

    public Material()
    {
    }

    public Material(Color color, string name = "")
    {
        Color = color;
        this.name = name;
    }

    public Color GetColor(string property)
    {
        switch (property)
        {
            case ColorProperty: return Color;
            case Color2Property: return Color2;
        }
        foreach (var c in Colors)
            if (c.Name == property) return c.Value;
        return Color.White;
    }

    public void SetColor(string property, Color value)
    {
        switch (property)
        {
            case ColorProperty: Color = value; return;
            case Color2Property: Color2 = value; return;
        }
        for (var i = 0; i < Colors.Count; i++)
            if (Colors[i].Name == property)
            {
                Colors[i] = new NamedColor(property, value);
                return;
            }
        Colors.Add(new NamedColor(property, value));
    }

    public bool HasProperty(string property)
    {
        if (property is ColorProperty or Color2Property or "_Smoothness") return true;
        // Loops, not Exists with a lambda: the drawer asks for every patterned surface every frame.
        foreach (var f in Floats)
            if (f.Name == property) return true;
        foreach (var c in Colors)
            if (c.Name == property) return true;
        return false;
    }

    public float GetFloat(string property)
    {
        if (property == "_Smoothness") return Smoothness;
        foreach (var f in Floats)
            if (f.Name == property) return f.Value;
        return 0;
    }

    public void SetFloat(string property, float value)
    {
        if (property == "_Smoothness")
        {
            Smoothness = value;
            return;
        }
        for (var i = 0; i < Floats.Count; i++)
            if (Floats[i].Name == property)
            {
                Floats[i] = new NamedFloat(property, value);
                return;
            }
        Floats.Add(new NamedFloat(property, value));
    }

    public Material Clone()
    {
        var m = (Material)MemberwiseClone();
        m.Floats = new List<NamedFloat>(Floats);
        m.Colors = new List<NamedColor>(Colors);
        return m;
    }
}
