
namespace RiziVari.Game.Splines;

public partial struct TDMap
{
    /// <summary>One table entry: a curve parameter and the arc length from the start to it.</summary>
    public struct TD
    {
        public float t;
        public float d;

        public TD(float t, float d)
        {
            this.t = t;
            this.d = d;
        }
    }
}
