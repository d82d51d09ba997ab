using System.Numerics;

namespace Holdout.Engine;

internal interface ITreeQueryVisitor
{
    /// <summary>Called for each leaf whose box overlaps the query box; false stops the query.</summary>
    bool Visit(int item);
}

internal interface ITreeRayVisitor
{
    /// <summary>Called for each leaf the ray passes; returns the new farthest distance worth looking at.</summary>
    float Visit(int item, float maxDistance);
}

/// <summary>
/// Spatial Partition: a dynamic bounding volume tree (the broad phase). Leaves hold "fat" boxes, grown by a
/// margin and by the motion of the step, so a moving collider is reinserted only when it leaves its box.
/// Insertion picks the cheapest sibling by surface area and the tree is kept balanced by rotations.
/// Queries take struct visitors so they allocate nothing.
/// </summary>
internal sealed class AabbTree
{
    public const float FatMargin = 0.1f;
    /// <summary>
    /// How many steps of its motion a re-filed leaf's box reaches ahead: a body walking or flying steadily keeps
    /// its box for about that many steps before it is re-filed again.
    /// </summary>
    public const float AheadSteps = 8f;
    private const int Null = -1;

    private struct Node
    {
        public Vector3 Min, Max;
        public int Parent;
        public int Child1, Child2;
        public int Height;
        public int Item;
        public readonly bool IsLeaf => Child1 == Null;
    }

    private Node[] m_Nodes = new Node[64];
    private int m_Root = Null;
    private int m_Free = Null;
    private int m_Used;
    private int[] m_Stack = new int[128];
    private float[] m_Entries = new float[128];

    public int Count { get; private set; }

    public int CreateProxy(Vector3 min, Vector3 max, int item)
    {
        int id = Allocate();
        ref Node node = ref m_Nodes[id];
        node.Min = min - new Vector3(FatMargin);
        node.Max = max + new Vector3(FatMargin);
        node.Item = item;
        node.Height = 0;
        InsertLeaf(id);
        Count++;
        return id;
    }

    public void DestroyProxy(int id)
    {
        RemoveLeaf(id);
        Release(id);
        Count--;
    }

    public void SetItem(int id, int item) => m_Nodes[id].Item = item;

    /// <summary>
    /// Updates a leaf for a collider now at [min, max] that will move by <paramref name="displacement"/>. With
    /// <paramref name="shrink"/> off, a leaf whose fat box still holds the collider is left alone however loose
    /// it has become (queries between steps must not undo the room left for the next step's motion).
    /// </summary>
    /// <returns>Whether the leaf was re-filed.</returns>
    public bool MoveProxy(int id, Vector3 min, Vector3 max, Vector3 displacement, bool shrink = true)
    {
        Vector3 needMin = Vector3.Min(min, min + displacement);
        Vector3 needMax = Vector3.Max(max, max + displacement);
        ref Node node = ref m_Nodes[id];
        if (node.Min.X <= needMin.X && node.Min.Y <= needMin.Y && node.Min.Z <= needMin.Z &&
            node.Max.X >= needMax.X && node.Max.Y >= needMax.Y && node.Max.Z >= needMax.Z)
        {
            // Still inside its fat box; but a box far larger than needed (a teleport or a stop) is shrunk.
            if (!shrink) return false;
            Vector3 slack = (node.Max - node.Min) - (needMax - needMin);
            float limit = 4f * FatMargin + AheadSteps * displacement.Length();
            if (slack.X <= limit && slack.Y <= limit && slack.Z <= limit) return false;
        }
        RemoveLeaf(id);
        // Grow ahead along the motion so a steadily moving body is not reinserted every step.
        Vector3 ahead = displacement * AheadSteps;
        node = ref m_Nodes[id];
        node.Min = Vector3.Min(needMin, min + ahead) - new Vector3(FatMargin);
        node.Max = Vector3.Max(needMax, max + ahead) + new Vector3(FatMargin);
        InsertLeaf(id);
        return true;
    }

    public void Query<TVisitor>(ref TVisitor visitor, Vector3 min, Vector3 max) where TVisitor : struct, ITreeQueryVisitor
    {
        if (m_Root == Null) return;
        int top = 0;
        m_Stack[top++] = m_Root;
        while (top > 0)
        {
            int id = m_Stack[--top];
            ref Node node = ref m_Nodes[id];
            if (node.Max.X < min.X || node.Min.X > max.X || node.Max.Y < min.Y || node.Min.Y > max.Y || node.Max.Z < min.Z || node.Min.Z > max.Z) continue;
            if (node.IsLeaf)
            {
                if (!visitor.Visit(node.Item)) return;
                continue;
            }
            Push(ref top, node.Child1);
            Push(ref top, node.Child2);
        }
    }

    /// <summary>
    /// Visits the leaves whose boxes, grown by <paramref name="radius"/>, the ray enters before maxDistance,
    /// nearer subtrees first, so a closest-hit search shortens its reach early and skips the rest.
    /// </summary>
    public void RayCast<TVisitor>(ref TVisitor visitor, Vector3 origin, Vector3 direction, float radius, float maxDistance)
        where TVisitor : struct, ITreeRayVisitor =>
        RayCastInverse(ref visitor, origin, InverseDirection(direction), radius, maxDistance);

    /// <summary>The slab test's reciprocal of a direction, worked out once for a ray that walks several trees.</summary>
    public static Vector3 InverseDirection(Vector3 direction) =>
        // A zero component becomes a tiny one: the slab test then needs no special case and makes no NaN.
        new(1f / NonZero(direction.X), 1f / NonZero(direction.Y), 1f / NonZero(direction.Z));

    /// <summary><see cref="RayCast"/> given the reciprocal of the direction (<see cref="InverseDirection"/>).</summary>
    public void RayCastInverse<TVisitor>(ref TVisitor visitor, Vector3 origin, Vector3 invDir, float radius, float maxDistance)
        where TVisitor : struct, ITreeRayVisitor
    {
        if (m_Root == Null) return;
        var grow = new Vector3(radius);
        if (!Enter(m_Root, origin, invDir, grow, maxDistance, out float rootEnter)) return;
        int top = 0;
        PushEntry(ref top, m_Root, rootEnter);
        while (top > 0)
        {
            top--;
            int id = m_Stack[top];
            if (m_Entries[top] > maxDistance) continue;
            ref Node node = ref m_Nodes[id];
            if (node.IsLeaf)
            {
                maxDistance = visitor.Visit(node.Item, maxDistance);
                if (maxDistance < 0f) return;
                continue;
            }
            int c1 = node.Child1, c2 = node.Child2;
            bool hit1 = Enter(c1, origin, invDir, grow, maxDistance, out float e1);
            bool hit2 = Enter(c2, origin, invDir, grow, maxDistance, out float e2);
            if (hit1 && hit2)
            {
                // The stack pops the last pushed first: push the farther child first.
                if (e1 <= e2) { PushEntry(ref top, c2, e2); PushEntry(ref top, c1, e1); }
                else { PushEntry(ref top, c1, e1); PushEntry(ref top, c2, e2); }
            }
            else if (hit1) PushEntry(ref top, c1, e1);
            else if (hit2) PushEntry(ref top, c2, e2);
        }
    }

    private static float NonZero(float v) => MathF.Abs(v) < 1e-30f ? (v < 0f ? -1e-30f : 1e-30f) : v;

    /// <summary>Where the ray enters a node's box grown by <paramref name="grow"/>, if before maxDistance.</summary>
    private bool Enter(int id, Vector3 o, Vector3 invDir, Vector3 grow, float maxDistance, out float enter)
    {
        ref Node node = ref m_Nodes[id];
        Vector3 t1 = (node.Min - grow - o) * invDir;
        Vector3 t2 = (node.Max + grow - o) * invDir;
        Vector3 near = Vector3.Min(t1, t2);
        Vector3 far = Vector3.Max(t1, t2);
        // Plain comparisons: MathF.Max and Min also sort out NaN and signed zeros, which costs in this hot loop.
        float e = near.X > near.Y ? near.X : near.Y;
        e = e > near.Z ? e : near.Z;
        enter = e > 0f ? e : 0f;
        float exit = far.X < far.Y ? far.X : far.Y;
        exit = exit < far.Z ? exit : far.Z;
        return enter <= exit && enter <= maxDistance;
    }

    private void PushEntry(ref int top, int id, float enter)
    {
        if (top == m_Stack.Length)
        {
            Array.Resize(ref m_Stack, m_Stack.Length * 2);
            Array.Resize(ref m_Entries, m_Stack.Length);
        }
        m_Stack[top] = id;
        m_Entries[top] = enter;
        top++;
    }

    private void Push(ref int top, int id)
    {
        if (top == m_Stack.Length)
        {
            Array.Resize(ref m_Stack, m_Stack.Length * 2);
            Array.Resize(ref m_Entries, m_Stack.Length);
        }
        m_Stack[top++] = id;
    }

    private int Allocate()
    {
        if (m_Free == Null)
        {
            if (m_Used == m_Nodes.Length) Array.Resize(ref m_Nodes, m_Nodes.Length * 2);
            int fresh = m_Used++;
            m_Nodes[fresh] = new Node { Parent = Null, Child1 = Null, Child2 = Null, Height = 0, Item = -1 };
            return fresh;
        }
        int id = m_Free;
        m_Free = m_Nodes[id].Parent;
        m_Nodes[id] = new Node { Parent = Null, Child1 = Null, Child2 = Null, Height = 0, Item = -1 };
        return id;
    }

    private void Release(int id)
    {
        m_Nodes[id].Parent = m_Free;
        m_Nodes[id].Height = -1;
        m_Free = id;
    }

    private static float Area(Vector3 min, Vector3 max)
    {
        Vector3 d = max - min;
        return 2f * (d.X * d.Y + d.Y * d.Z + d.Z * d.X);
    }

    private void InsertLeaf(int leaf)
    {
        if (m_Root == Null)
        {
            m_Root = leaf;
            m_Nodes[leaf].Parent = Null;
            return;
        }

        Vector3 leafMin = m_Nodes[leaf].Min, leafMax = m_Nodes[leaf].Max;
        int index = m_Root;
        while (!m_Nodes[index].IsLeaf)
        {
            ref Node node = ref m_Nodes[index];
            int c1 = node.Child1, c2 = node.Child2;
            float area = Area(node.Min, node.Max);
            float combined = Area(Vector3.Min(node.Min, leafMin), Vector3.Max(node.Max, leafMax));
            float cost = 2f * combined;
            float inheritance = 2f * (combined - area);
            float cost1 = ChildCost(c1, leafMin, leafMax) + inheritance;
            float cost2 = ChildCost(c2, leafMin, leafMax) + inheritance;
            if (cost < cost1 && cost < cost2) break;
            index = cost1 < cost2 ? c1 : c2;
        }

        int sibling = index;
        int oldParent = m_Nodes[sibling].Parent;
        int newParent = Allocate();
        ref Node np = ref m_Nodes[newParent];
        np.Parent = oldParent;
        np.Item = -1;
        np.Min = Vector3.Min(leafMin, m_Nodes[sibling].Min);
        np.Max = Vector3.Max(leafMax, m_Nodes[sibling].Max);
        np.Height = m_Nodes[sibling].Height + 1;
        np.Child1 = sibling;
        np.Child2 = leaf;
        if (oldParent != Null)
        {
            if (m_Nodes[oldParent].Child1 == sibling) m_Nodes[oldParent].Child1 = newParent;
            else m_Nodes[oldParent].Child2 = newParent;
        }
        else
        {
            m_Root = newParent;
        }
        m_Nodes[sibling].Parent = newParent;
        m_Nodes[leaf].Parent = newParent;
        Refit(m_Nodes[leaf].Parent);
    }

    private float ChildCost(int child, Vector3 leafMin, Vector3 leafMax)
    {
        ref Node c = ref m_Nodes[child];
        float area = Area(Vector3.Min(c.Min, leafMin), Vector3.Max(c.Max, leafMax));
        return c.IsLeaf ? area : area - Area(c.Min, c.Max);
    }

    private void RemoveLeaf(int leaf)
    {
        if (leaf == m_Root)
        {
            m_Root = Null;
            return;
        }
        int parent = m_Nodes[leaf].Parent;
        int grandParent = m_Nodes[parent].Parent;
        int sibling = m_Nodes[parent].Child1 == leaf ? m_Nodes[parent].Child2 : m_Nodes[parent].Child1;
        if (grandParent != Null)
        {
            if (m_Nodes[grandParent].Child1 == parent) m_Nodes[grandParent].Child1 = sibling;
            else m_Nodes[grandParent].Child2 = sibling;
            m_Nodes[sibling].Parent = grandParent;
            Release(parent);
            Refit(grandParent);
        }
        else
        {
            m_Root = sibling;
            m_Nodes[sibling].Parent = Null;
            Release(parent);
        }
        m_Nodes[leaf].Parent = Null;
    }

    private void Refit(int index)
    {
        while (index != Null)
        {
            index = Balance(index);
            ref Node node = ref m_Nodes[index];
            ref Node c1 = ref m_Nodes[node.Child1];
            ref Node c2 = ref m_Nodes[node.Child2];
            node.Height = 1 + Math.Max(c1.Height, c2.Height);
            node.Min = Vector3.Min(c1.Min, c2.Min);
            node.Max = Vector3.Max(c1.Max, c2.Max);
            index = node.Parent;
        }
    }

    /// <summary>Rotates the taller child of <paramref name="iA"/> up when the heights differ by more than one.</summary>
    private int Balance(int iA)
    {
        ref Node a = ref m_Nodes[iA];
        if (a.IsLeaf || a.Height < 2) return iA;
        int iB = a.Child1, iC = a.Child2;
        ref Node b = ref m_Nodes[iB];
        ref Node c = ref m_Nodes[iC];
        int balance = c.Height - b.Height;
        if (balance > 1) return RotateUp(iA, iC, iB, childIsSecond: true);
        if (balance < -1) return RotateUp(iA, iB, iC, childIsSecond: false);
        return iA;
    }

    /// <summary>Moves child <paramref name="iUp"/> into A's place; A keeps <paramref name="iStay"/> and the shorter grandchild.</summary>
    private int RotateUp(int iA, int iUp, int iStay, bool childIsSecond)
    {
        ref Node a = ref m_Nodes[iA];
        ref Node up = ref m_Nodes[iUp];
        int iF = up.Child1, iG = up.Child2;
        ref Node f = ref m_Nodes[iF];
        ref Node g = ref m_Nodes[iG];
        ref Node stay = ref m_Nodes[iStay];

        up.Child1 = iA;
        up.Parent = a.Parent;
        a.Parent = iUp;
        if (up.Parent != Null)
        {
            if (m_Nodes[up.Parent].Child1 == iA) m_Nodes[up.Parent].Child1 = iUp;
            else m_Nodes[up.Parent].Child2 = iUp;
        }
        else
        {
            m_Root = iUp;
        }

        int iTall = f.Height > g.Height ? iF : iG;
        int iShort = iTall == iF ? iG : iF;
        ref Node tall = ref m_Nodes[iTall];
        ref Node shortNode = ref m_Nodes[iShort];
        up.Child2 = iTall;
        if (childIsSecond) a.Child2 = iShort;
        else a.Child1 = iShort;
        shortNode.Parent = iA;
        a.Min = Vector3.Min(stay.Min, shortNode.Min);
        a.Max = Vector3.Max(stay.Max, shortNode.Max);
        a.Height = 1 + Math.Max(stay.Height, shortNode.Height);
        up.Min = Vector3.Min(a.Min, tall.Min);
        up.Max = Vector3.Max(a.Max, tall.Max);
        up.Height = 1 + Math.Max(a.Height, tall.Height);
        return iUp;
    }

    /// <summary>Checks parent links, heights and containment; for tests.</summary>
    internal bool Validate()
    {
        if (m_Root == Null) return Count == 0;
        int leaves = 0;
        bool ok = ValidateNode(m_Root, Null, ref leaves);
        return ok && leaves == Count;
    }

    private bool ValidateNode(int id, int parent, ref int leaves)
    {
        ref Node n = ref m_Nodes[id];
        if (n.Parent != parent) return false;
        if (n.IsLeaf) { leaves++; return n.Height == 0; }
        ref Node c1 = ref m_Nodes[n.Child1];
        ref Node c2 = ref m_Nodes[n.Child2];
        if (n.Height != 1 + Math.Max(c1.Height, c2.Height)) return false;
        if (Vector3.Min(c1.Min, c2.Min) != n.Min || Vector3.Max(c1.Max, c2.Max) != n.Max) return false;
        return ValidateNode(n.Child1, id, ref leaves) && ValidateNode(n.Child2, id, ref leaves);
    }
}
