using System.Numerics;

namespace RiziVari.Game.Core.MeshTools;

public static partial class MeshColliderTools
{
    /// <summary>A triangle of the simplifier's graph; from (a, b, c) it holds the edges (a-b, a-c, b-c).</summary>
    public sealed class Face
    {
        public Edge[]? edges;

        public Face(Edge ab, Edge ac, Edge bc) => edges = [ab, ac, bc];

        public static void AddFace(Vertice[] allVertices, int[] tris, int triIndex)
        {
            var a = allVertices[tris[triIndex]];
            var b = allVertices[tris[triIndex + 1]];
            var c = allVertices[tris[triIndex + 2]];
            // A triangle that repeats a vertex has no area and would make an edge from a vertex to itself.
            if (a == b || a == c || b == c) return;
            var ab = a.GetConnectingEdge(b);
            var ac = a.GetConnectingEdge(c);
            var bc = b.GetConnectingEdge(c);
            var face = new Face(ab, ac, bc);
            ab.faces!.Add(face);
            ac.faces!.Add(face);
            bc.faces!.Add(face);
        }

        public Edge GetOpposite(Vertice vertex)
        {
            if (!edges![0].Contains(vertex)) return edges[0];
            if (!edges[1].Contains(vertex)) return edges[1];
            return edges[2];
        }

        public Vertice GetOpposite(Edge edge)
        {
            foreach (var e in edges!)
                foreach (var v in e.vertices!)
                    if (!edge.Contains(v)) return v;
            throw new InvalidOperationException("A face seems to have three edges that all share a vertice with a given edge.");
        }

        public void Replace(Edge oldEdge, Edge newEdge)
        {
            var i = Array.IndexOf(edges!, oldEdge);
            if (i >= 0) edges![i] = newEdge;
        }

        /// <summary>Whether moving v to p would turn the face over or make it degenerate.</summary>
        public bool MoveWouldFlip(Vertice v, Vector3 p)
        {
            var edge = GetOpposite(v);
            var a = edge.vertices![0].position;
            var b = edge.vertices[1].position;
            var q = Vector3.Cross(p - a, b - a);
            var r = Vector3.Cross(v.position - a, b - a);
            if (q.LengthSquared() < 0.0001f || r.LengthSquared() < 0.0001f) return true;
            return Vector3.Dot(q, r) < 0;
        }

        /// <summary>Appends the face's indices with the winding of the triangle it was made from.</summary>
        public void GetIndexes(List<int> results)
        {
            results.Add(GetOpposite(edges![2]).finalIndex);
            results.Add(GetOpposite(edges[1]).finalIndex);
            results.Add(GetOpposite(edges[0]).finalIndex);
        }

        public void Disconnect() => edges = null;
    }
}
