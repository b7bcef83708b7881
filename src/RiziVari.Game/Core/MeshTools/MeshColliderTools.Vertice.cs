using System.Numerics;

namespace RiziVari.Game.Core.MeshTools;

public static partial class MeshColliderTools
{
    /// <summary>A vertex of the simplifier's graph.</summary>
    public sealed class Vertice
    {
        /// <summary>None once the vertex has been removed.</summary>
        public List<Edge>? edges = new();
        public Vector3 position;
        public int finalIndex;
        /// <summary>No value: on no crease; a direction: on one straight crease; zero: a corner that must stay.</summary>
        public Vector3? linearPosition;

        public Vertice(Vector3 position) => this.position = position;

        public bool IsStatic => linearPosition == Vector3.Zero;

        public void AssignLinearPosition()
        {
            if (edges is null) return;
            foreach (var edge in edges)
            {
                if (edge.HasEqualPlanes()) continue;
                if (linearPosition is null)
                {
                    linearPosition = edge.Direction;
                }
                else if (!edge.IsParallel(linearPosition.Value))
                {
                    linearPosition = Vector3.Zero;
                    return;
                }
            }
        }

        public Edge? GetExistingConnectingEdge(Vertice v) => edges?.FirstOrDefault(e => e.Contains(v));

        public Edge GetConnectingEdge(Vertice v) => GetExistingConnectingEdge(v) ?? new Edge(this, v);

        /// <summary>Whether this vertex can slide along the edge onto its other end without flipping a face.</summary>
        public bool CanFollow(Edge transportEdge, out Vertice? opposite)
        {
            opposite = null;
            if (IsStatic || edges is null) return false;
            if (linearPosition is { } line && !transportEdge.IsParallel(line)) return false;
            opposite = transportEdge.GetOpposite(this);
            var target = opposite.position;
            foreach (var edge in edges)
            {
                foreach (var face in edge.faces!)
                {
                    if (transportEdge.faces!.Contains(face)) continue;
                    if (face.MoveWouldFlip(this, target)) return false;
                }
            }
            return true;
        }

        public void DisconnectFrom(Edge e) => edges?.Remove(e);

        public void Disconnect()
        {
            edges?.Clear();
            edges = null;
        }
    }
}
