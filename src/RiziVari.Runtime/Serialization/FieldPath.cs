/*
 * Holds a stack of field names and list indices that the serialiser pushes before going into a
 * value and pops after it, and turns it into text when asked.
 */
using System.Text;

namespace RiziVari.Runtime.Serialization;

/// <summary>The position inside a record being read or written, kept cheaply and printed only for errors.</summary>
internal sealed class FieldPath
{
    private readonly List<(string? Name, int Index)> _segments = new();

    public int Depth => _segments.Count;

    public void Push(string name) => _segments.Add((name, -1));

    public void Push(int index) => _segments.Add((null, index));

    public void Pop() => _segments.RemoveAt(_segments.Count - 1);

    public override string ToString()
    {
        var sb = new StringBuilder();
        // Names are joined by dots and indices go in brackets: "items", 2, "target" gives
        // items[2].target. A leading name gets no dot.
        foreach (var (name, index) in _segments)
        {
            if (name is null)
                sb.Append('[').Append(index).Append(']');
            else
            {
                if (sb.Length > 0)
                    sb.Append('.');
                sb.Append(name);
            }
        }
        return sb.ToString();
    }

    public string Describe()
    {
        var text = ToString();
        return text.Length == 0 ? "the root" : "'" + text + "'";
    }
}
