using System.Numerics;

namespace RiziVari.Game.Core.MeshTools;

public static partial class MeshColliderTools
{
    /// <summary>An edge of the simplifier's graph; two faces inside a closed surface, one on a border.</summary>
    public sealed class Edge
    {
        public List<Vertice>? vertices;
        public List<Face>? faces = new();

        public Edge(Vertice a, Vertice b)
        {
            vertices = [a, b];
            a.edges!.Add(this);
            b.edges!.Add(this);
        }

        /// <summary>Second end minus first end.</summary>
        public Vector3 Direction => vertices![1].position - vertices[0].position;

        public Vertice GetOpposite(Vertice vertex) => vertices![0] != vertex ? vertices[0] : vertices[1];

        public Face GetOpposite(Face face)
        {
            if (faces is not { Count: 2 }) throw new InvalidOperationException("Collapsing an edge with only 1 face into another. This is not supported.");
            return faces[0] == face ? faces[1] : faces[0];
        }

        /// <summary>Whether the two faces of the edge lie in one plane (a border edge never does).</summary>
        public bool HasEqualPlanes()
        {
            if (faces is not { Count: 2 }) return false;
            var a = Direction;
            var b = faces[0].edges!.First(e => e != this).Direction;
            var c = faces[1].edges!.First(e => e != this).Direction;
            var triple = Vector3.Dot(Vector3.Cross(a, b), c);
            return triple > -0.01f && triple < 0.01f;
        }

        public bool IsParallel(Vector3 direction) => Vector3.Cross(Direction, direction).LengthSquared() < 0.1f;

        public bool Contains(Vertice v) => vertices is not null && (vertices[0] == v || vertices[1] == v);

        public void Replace(Face oldFace, Face newFace)
        {
            var i = faces!.IndexOf(oldFace);
            if (i >= 0) faces[i] = newFace;
        }

        public void Reconnect(Vertice oldVertice, Vertice newVertice)
        {
            if (vertices![0] == oldVertice) vertices[0] = newVertice;
            else vertices[1] = newVertice;
            newVertice.edges!.Add(this);
        }

        public void DisconnectIncludingFaces()
        {
            if (faces is not null)
                foreach (var face in faces) face.Disconnect();
            vertices?.Clear();
            vertices = null;
            faces?.Clear();
            faces = null;
        }

        /// <summary>Folds face f away: its neighbour across moved now uses target, and moved leaves the graph.</summary>
        public static void Collapse(Edge moved, Edge target, Face face)
        {
            var other = moved.GetOpposite(face);
            other.Replace(moved, target);
            target.Replace(face, other);
            foreach (var end in moved.vertices!) end.DisconnectFrom(moved);
        }
    }
}
