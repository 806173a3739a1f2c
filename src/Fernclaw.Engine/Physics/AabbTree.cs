using System.Numerics;

namespace Fernclaw.Engine;

/// <summary>
/// The spatial index of the physics world: a bounding-volume hierarchy of axis-aligned boxes
/// that can change one leaf at a time. Each collider owns one leaf holding its world box grown
/// by a margin, so a collider that moves a little stays inside its leaf and costs nothing; one
/// that leaves it is removed and put back. Insertion picks the sibling that grows the tree's
/// total surface least and the tree is rebalanced by rotations on the way up, so its depth
/// stays near log2(n). After a bulk load (a scene's thousands of static colliders) the whole
/// tree is rebuilt top-down, each split placed where the estimated cost of the two halves
/// (their surface areas times their leaf counts, over 12 bins along the longest axis) is least,
/// which gives a tighter tree than one-by-one insertion. A ray visits only the branches its segment crosses
/// and nearest-first, so its cost grows with the depth, not with the number of colliders.
/// </summary>
internal sealed class AabbTree
{
    struct Node
    {
        public Aabb Box;
        public int Parent; // also the free-list link
        public int Child1;
        public int Child2;
        public int Height; // leaf 0, free -1
        public int Item;   // leaf payload: the caller's index
        public uint Layers; // leaf: its item's layer bit; inner node: the union of its children's
        public int Refits;  // leaf: moves taken in place since it was last put in
        public readonly bool IsLeaf => Child1 < 0;
    }

    const int Null = -1;

    Node[] nodes = new Node[64];
    int root = Null;
    int freeList = Null;
    int nodeCount;
    int leafCount;
    int insertsSinceBuild;
    int[] stack = new int[256];
    (int Node, float Entry)[] rayStack = new (int, float)[256];
    int[] buildLeaves = Array.Empty<int>();

    public AabbTree()
    {
        ResetFreeList(0);
    }

    public int Height => root == Null ? 0 : nodes[root].Height;

    /// <summary>The layer bits of every leaf together (0 for an empty tree).</summary>
    public uint Layers => root == Null ? 0u : nodes[root].Layers;

    public void SetItem(int proxy, int item) => nodes[proxy].Item = item;

    void ResetFreeList(int from)
    {
        for (int i = from; i < nodes.Length - 1; i++)
        {
            nodes[i].Parent = i + 1;
            nodes[i].Height = -1;
        }
        nodes[^1].Parent = Null;
        nodes[^1].Height = -1;
        freeList = from;
    }

    /// <summary>Room for <paramref name="leaves"/> more leaves (two nodes each) without growing.</summary>
    public void Reserve(int leaves)
    {
        int want = nodeCount + 2 * leaves + 1;
        if (want <= nodes.Length) return;
        int old = nodes.Length;
        Array.Resize(ref nodes, Math.Max(want, old * 2));
        // the new nodes join the free list behind the ones already free
        for (int i = old; i < nodes.Length - 1; i++)
        {
            nodes[i].Parent = i + 1;
            nodes[i].Height = -1;
        }
        nodes[^1].Parent = freeList;
        nodes[^1].Height = -1;
        freeList = old;
        // and what a rebuild of that many leaves uses, so it only swaps arrays
        if (spareNodes.Length < nodes.Length) spareNodes = new Node[nodes.Length];
        if (remap.Length < nodes.Length) remap = new int[nodes.Length];
        if (buildLeaves.Length < leafCount + leaves) buildLeaves = new int[(leafCount + leaves) * 2];
    }

    int AllocateNode()
    {
        if (freeList == Null)
        {
            int old = nodes.Length;
            Array.Resize(ref nodes, old * 2);
            ResetFreeList(old);
        }
        int id = freeList;
        freeList = nodes[id].Parent;
        nodes[id] = new Node { Parent = Null, Child1 = Null, Child2 = Null, Height = 0, Item = -1 };
        nodeCount++;
        return id;
    }

    void FreeNode(int id)
    {
        nodes[id].Parent = freeList;
        nodes[id].Height = -1;
        freeList = id;
        nodeCount--;
    }

    /// <summary>Adds a leaf for <paramref name="item"/> with the given (already fattened) box.</summary>
    public int Insert(in Aabb box, int item, uint layers = uint.MaxValue)
    {
        int leaf = AllocateNode();
        nodes[leaf].Box = box;
        nodes[leaf].Item = item;
        nodes[leaf].Layers = layers;
        InsertLeaf(leaf);
        leafCount++;
        insertsSinceBuild++;
        return leaf;
    }

    public void Remove(int proxy)
    {
        RemoveLeaf(proxy);
        FreeNode(proxy);
        leafCount--;
    }

    /// <summary>
    /// A leaf may move in place this many times before it is put in afresh: each in-place move
    /// stretches the boxes above it a little, and a fresh insertion lets the tree catch up with
    /// where the leaf now is.
    /// </summary>
    const int MaxRefits = 3;

    /// <summary>
    /// Moves a leaf if its tight box has left the stored fat one; true when it moved. A short
    /// move (the new fat box still overlaps the old one: a walking animal stepping out of its
    /// margin) only refits the boxes above the leaf, which costs a walk up the tree instead of a
    /// removal, a search for the best sibling and the rebalancing on both ways.
    /// </summary>
    public bool Move(int proxy, in Aabb tight, float margin)
    {
        ref var leaf = ref nodes[proxy];
        if (leaf.Box.Contains(tight)) return false;
        var fat = tight.Inflated(margin);
        if (leaf.Refits < MaxRefits && leaf.Box.Overlaps(fat))
        {
            leaf.Refits++;
            leaf.Box = fat;
            Refit(leaf.Parent);
            return true;
        }
        RemoveLeaf(proxy);
        nodes[proxy].Box = fat;
        nodes[proxy].Refits = 0;
        InsertLeaf(proxy);
        return true;
    }

    // Boxes on the way up become the union of their children again, until one does not change.
    void Refit(int index)
    {
        while (index != Null)
        {
            ref var n = ref nodes[index];
            var box = Aabb.Union(nodes[n.Child1].Box, nodes[n.Child2].Box);
            if (box.Min == n.Box.Min && box.Max == n.Box.Max) return;
            n.Box = box;
            index = n.Parent;
        }
    }

    /// <summary>A leaf's item changed layer: the leaf and the masks above it are brought up to date.</summary>
    public void SetLayers(int proxy, uint layers)
    {
        nodes[proxy].Layers = layers;
        for (int i = nodes[proxy].Parent; i != Null; i = nodes[i].Parent)
        {
            uint union = nodes[nodes[i].Child1].Layers | nodes[nodes[i].Child2].Layers;
            if (nodes[i].Layers == union) break;
            nodes[i].Layers = union;
        }
    }

    /// <summary>Rebuilds the tree top-down when most leaves came in one by one since the last build.</summary>
    /// <summary>True when it rebuilt: leaves then have new proxies, found with <see cref="Remapped"/>.</summary>
    public bool OptimizeIfBulkLoaded()
    {
        if (leafCount < 64 || insertsSinceBuild * 2 < leafCount) return false;
        Rebuild();
        return true;
    }

    int[] remap = Array.Empty<int>();
    Node[] spareNodes = Array.Empty<Node>();

    /// <summary>The proxy a leaf has after the last rebuild, given the one it had before.</summary>
    public int Remapped(int oldProxy) => remap[oldProxy];

    // Lays the nodes out again in depth-first order, each node's first child right after it, so a
    // ray walking down finds one of the two boxes it tests in the cache line it already has.
    void Compact()
    {
        // The two node arrays and the remap table are kept and swapped, so a rebuild (after many
        // animals came and went) allocates nothing once they are big enough.
        // The new array is never smaller than the one in use, so after a rebuild or two both are
        // the same size and later rebuilds only swap them.
        int size = Math.Max(Math.Max(64, nodeCount * 2), nodes.Length);
        var fresh = spareNodes.Length >= size ? spareNodes : new Node[size];
        if (remap.Length < nodes.Length) remap = new int[nodes.Length];
        Array.Fill(remap, Null);
        int next = 0;
        var st = EnsureStack(Height * 2 + 8);
        int top = 0;
        st[top++] = root;
        while (top > 0)
        {
            int id = st[--top];
            remap[id] = next;
            fresh[next++] = nodes[id];
            if (nodes[id].IsLeaf) continue;
            if (top + 2 > st.Length) st = EnsureStack(top + 2);
            st[top++] = nodes[id].Child2;
            st[top++] = nodes[id].Child1;
        }
        for (int i = 0; i < next; i++)
        {
            ref var n = ref fresh[i];
            n.Parent = n.Parent == Null ? Null : remap[n.Parent];
            if (n.IsLeaf) continue;
            n.Child1 = remap[n.Child1];
            n.Child2 = remap[n.Child2];
        }
        spareNodes = nodes;
        nodes = fresh;
        root = 0;
        nodeCount = next;
        Array.Clear(nodes, next, nodes.Length - next);
        ResetFreeList(next);
    }

    public void Rebuild()
    {
        insertsSinceBuild = 0;
        if (leafCount < 2)
        {
            remap = new int[nodes.Length];
            for (int i = 0; i < remap.Length; i++) remap[i] = i;
            return;
        }
        if (buildLeaves.Length < leafCount) buildLeaves = new int[leafCount * 2];
        int n = 0;
        // Collect the leaves and free every inner node.
        for (int i = 0; i < nodes.Length; i++)
        {
            if (nodes[i].Height < 0) continue;
            if (nodes[i].IsLeaf)
            {
                buildLeaves[n++] = i;
                nodes[i].Parent = Null;
            }
            else FreeNode(i);
        }
        root = BuildRange(0, n);
        nodes[root].Parent = Null;
        Compact();
    }

    int BuildRange(int start, int count)
    {
        if (count == 1) return buildLeaves[start];
        int half = count <= 4 ? MedianSplitLongest(start, count) : SahSplit(start, count);
        int left = BuildRange(start, half);
        int right = BuildRange(start + half, count - half);
        int parent = AllocateNode();
        nodes[parent].Child1 = left;
        nodes[parent].Child2 = right;
        nodes[parent].Box = Aabb.Union(nodes[left].Box, nodes[right].Box);
        nodes[parent].Height = 1 + Math.Max(nodes[left].Height, nodes[right].Height);
        nodes[parent].Layers = nodes[left].Layers | nodes[right].Layers;
        nodes[left].Parent = parent;
        nodes[right].Parent = parent;
        return parent;
    }

    const int Bins = 12;
    readonly Aabb[] binBox = new Aabb[Bins];
    readonly int[] binCount = new int[Bins];
    readonly float[] rightCost = new float[Bins];

    // Splits leaves [start, start + count) where the surface-area estimate of the two halves'
    // cost is least (12 bins along the longest axis of the centres); returns the left count.
    int SahSplit(int start, int count)
    {
        var c0 = nodes[buildLeaves[start]].Box.Center;
        var cmin = c0;
        var cmax = c0;
        for (int i = start + 1; i < start + count; i++)
        {
            var c = nodes[buildLeaves[i]].Box.Center;
            cmin = Vector3.Min(cmin, c);
            cmax = Vector3.Max(cmax, c);
        }
        var d = cmax - cmin;
        int axis = d.X >= d.Y && d.X >= d.Z ? 0 : d.Y >= d.Z ? 1 : 2;
        float lo = axis == 0 ? cmin.X : axis == 1 ? cmin.Y : cmin.Z;
        float extent = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
        if (extent < 1e-6f) return MedianSplit(start, count, axis);
        Array.Clear(binCount);
        for (int b = 0; b < Bins; b++) binBox[b] = new Aabb(new Vector3(float.MaxValue), new Vector3(float.MinValue));
        float scale = Bins / extent;
        for (int i = start; i < start + count; i++)
        {
            ref var box = ref nodes[buildLeaves[i]].Box;
            int b = Math.Min(Bins - 1, (int)((Key(buildLeaves[i], axis) * 0.5f - lo) * scale));
            binCount[b]++;
            binBox[b] = Aabb.Union(binBox[b], box);
        }
        // Costs of everything right of each boundary, then sweep from the left.
        var acc = new Aabb(new Vector3(float.MaxValue), new Vector3(float.MinValue));
        int n = 0;
        for (int b = Bins - 1; b > 0; b--)
        {
            if (binCount[b] > 0) acc = Aabb.Union(acc, binBox[b]);
            n += binCount[b];
            rightCost[b] = n == 0 ? 0 : acc.Perimeter * n;
        }
        acc = new Aabb(new Vector3(float.MaxValue), new Vector3(float.MinValue));
        n = 0;
        float best = float.PositiveInfinity;
        int bestBoundary = -1;
        for (int b = 0; b < Bins - 1; b++)
        {
            if (binCount[b] > 0) acc = Aabb.Union(acc, binBox[b]);
            n += binCount[b];
            if (n == 0 || n == count) continue;
            float cost = acc.Perimeter * n + rightCost[b + 1];
            if (cost < best)
            {
                best = cost;
                bestBoundary = b;
            }
        }
        if (bestBoundary < 0) return MedianSplit(start, count, axis);
        // Partition: leaves in bins up to the boundary first.
        int iLeft = start, iRight = start + count - 1;
        while (iLeft <= iRight)
        {
            int b = Math.Min(Bins - 1, (int)((Key(buildLeaves[iLeft], axis) * 0.5f - lo) * scale));
            if (b <= bestBoundary) iLeft++;
            else
            {
                (buildLeaves[iLeft], buildLeaves[iRight]) = (buildLeaves[iRight], buildLeaves[iLeft]);
                iRight--;
            }
        }
        int left = iLeft - start;
        return left == 0 || left == count ? MedianSplit(start, count, axis) : left;
    }

    int MedianSplitLongest(int start, int count)
    {
        var c0 = nodes[buildLeaves[start]].Box.Center;
        var cmin = c0;
        var cmax = c0;
        for (int i = start + 1; i < start + count; i++)
        {
            var c = nodes[buildLeaves[i]].Box.Center;
            cmin = Vector3.Min(cmin, c);
            cmax = Vector3.Max(cmax, c);
        }
        var d = cmax - cmin;
        return MedianSplit(start, count, d.X >= d.Y && d.X >= d.Z ? 0 : d.Y >= d.Z ? 1 : 2);
    }

    int MedianSplit(int start, int count, int axis)
    {
        SelectNth(start, start + count - 1, start + count / 2, axis);
        return count / 2;
    }

    float Key(int leaf, int axis)
    {
        ref var b = ref nodes[leaf].Box;
        return axis switch { 0 => b.Min.X + b.Max.X, 1 => b.Min.Y + b.Max.Y, _ => b.Min.Z + b.Max.Z };
    }

    // Quickselect: after it, the leaf at nth has the nth smallest centre along the axis.
    void SelectNth(int lo, int hi, int nth, int axis)
    {
        while (hi > lo)
        {
            float pivot = Key(buildLeaves[(lo + hi) >> 1], axis);
            int i = lo, j = hi;
            while (i <= j)
            {
                while (Key(buildLeaves[i], axis) < pivot) i++;
                while (Key(buildLeaves[j], axis) > pivot) j--;
                if (i <= j)
                {
                    (buildLeaves[i], buildLeaves[j]) = (buildLeaves[j], buildLeaves[i]);
                    i++;
                    j--;
                }
            }
            if (nth <= j) hi = j;
            else if (nth >= i) lo = i;
            else return;
        }
    }

    void InsertLeaf(int leaf)
    {
        if (root == Null)
        {
            root = leaf;
            nodes[root].Parent = Null;
            return;
        }

        // Descend towards the sibling whose union with the new box costs least.
        var leafBox = nodes[leaf].Box;
        int index = root;
        while (!nodes[index].IsLeaf)
        {
            int c1 = nodes[index].Child1, c2 = nodes[index].Child2;
            float area = nodes[index].Box.Perimeter;
            float combined = Aabb.Union(nodes[index].Box, leafBox).Perimeter;
            float cost = 2f * combined;
            float inherit = 2f * (combined - area);
            float cost1 = ChildCost(c1, leafBox) + inherit;
            float cost2 = ChildCost(c2, leafBox) + inherit;
            if (cost < cost1 && cost < cost2) break;
            index = cost1 < cost2 ? c1 : c2;
        }

        int sibling = index;
        int oldParent = nodes[sibling].Parent;
        int newParent = AllocateNode();
        nodes[newParent].Parent = oldParent;
        nodes[newParent].Box = Aabb.Union(leafBox, nodes[sibling].Box);
        nodes[newParent].Height = nodes[sibling].Height + 1;
        nodes[newParent].Child1 = sibling;
        nodes[newParent].Child2 = leaf;
        nodes[sibling].Parent = newParent;
        nodes[leaf].Parent = newParent;
        if (oldParent == Null) root = newParent;
        else if (nodes[oldParent].Child1 == sibling) nodes[oldParent].Child1 = newParent;
        else nodes[oldParent].Child2 = newParent;

        FixUpwards(nodes[leaf].Parent);
    }

    float ChildCost(int child, in Aabb leafBox)
    {
        var u = Aabb.Union(leafBox, nodes[child].Box);
        return nodes[child].IsLeaf ? u.Perimeter : u.Perimeter - nodes[child].Box.Perimeter;
    }

    void RemoveLeaf(int leaf)
    {
        if (leaf == root)
        {
            root = Null;
            return;
        }
        int parent = nodes[leaf].Parent;
        int grand = nodes[parent].Parent;
        int sibling = nodes[parent].Child1 == leaf ? nodes[parent].Child2 : nodes[parent].Child1;
        if (grand != Null)
        {
            if (nodes[grand].Child1 == parent) nodes[grand].Child1 = sibling;
            else nodes[grand].Child2 = sibling;
            nodes[sibling].Parent = grand;
            FreeNode(parent);
            FixUpwards(grand);
        }
        else
        {
            root = sibling;
            nodes[sibling].Parent = Null;
            FreeNode(parent);
        }
    }

    void FixUpwards(int index)
    {
        while (index != Null)
        {
            index = Balance(index);
            int c1 = nodes[index].Child1, c2 = nodes[index].Child2;
            nodes[index].Height = 1 + Math.Max(nodes[c1].Height, nodes[c2].Height);
            nodes[index].Box = Aabb.Union(nodes[c1].Box, nodes[c2].Box);
            nodes[index].Layers = nodes[c1].Layers | nodes[c2].Layers;
            index = nodes[index].Parent;
        }
    }

    // One AVL-style rotation at node a when its subtrees differ in height by more than one.
    int Balance(int a)
    {
        ref var A = ref nodes[a];
        if (A.IsLeaf || A.Height < 2) return a;
        int b = A.Child1, c = A.Child2;
        int balance = nodes[c].Height - nodes[b].Height;
        if (balance > 1) return Rotate(a, c, b, true);
        if (balance < -1) return Rotate(a, b, c, false);
        return a;
    }

    // Lifts the taller child `up` of `a` into a's place; `other` is a's remaining child.
    int Rotate(int a, int up, int other, bool upIsChild2)
    {
        int f = nodes[up].Child1, g = nodes[up].Child2;
        nodes[up].Child1 = a;
        nodes[up].Parent = nodes[a].Parent;
        nodes[a].Parent = up;
        int ap = nodes[up].Parent;
        if (ap != Null)
        {
            if (nodes[ap].Child1 == a) nodes[ap].Child1 = up;
            else nodes[ap].Child2 = up;
        }
        else root = up;

        int keep, give;
        if (nodes[f].Height > nodes[g].Height)
        {
            keep = f;
            give = g;
        }
        else
        {
            keep = g;
            give = f;
        }
        nodes[up].Child2 = keep;
        if (upIsChild2) nodes[a].Child2 = give;
        else nodes[a].Child1 = give;
        nodes[give].Parent = a;
        nodes[a].Box = Aabb.Union(nodes[other].Box, nodes[give].Box);
        nodes[up].Box = Aabb.Union(nodes[a].Box, nodes[keep].Box);
        nodes[a].Layers = nodes[other].Layers | nodes[give].Layers;
        nodes[up].Layers = nodes[a].Layers | nodes[keep].Layers;
        nodes[a].Height = 1 + Math.Max(nodes[other].Height, nodes[give].Height);
        nodes[up].Height = 1 + Math.Max(nodes[a].Height, nodes[keep].Height);
        return up;
    }

    static float Reciprocal(float d) => d == 0 ? 1e30f : 1f / d;

    int[] EnsureStack(int size)
    {
        if (stack.Length < size) Array.Resize(ref stack, size * 2);
        return stack;
    }

    /// <summary>
    /// Calls <paramref name="visit"/> with the item of every leaf whose box overlaps <paramref name="box"/>
    /// and whose layer bit is in <paramref name="layers"/> (branches holding none are skipped whole).
    /// </summary>
    public void Query<TVisitor>(in Aabb box, ref TVisitor visit, uint layers = uint.MaxValue) where TVisitor : struct, ITreeVisitor
    {
        if (root == Null) return;
        var st = EnsureStack(Height * 2 + 8);
        int top = 0;
        st[top++] = root;
        while (top > 0)
        {
            int id = st[--top];
            ref var n = ref nodes[id];
            if ((n.Layers & layers) == 0 || !n.Box.Overlaps(box)) continue;
            if (n.IsLeaf)
            {
                if (!visit.Visit(n.Item, id)) return;
                continue;
            }
            if (top + 2 > st.Length) st = EnsureStack(top + 2);
            st[top++] = n.Child1;
            st[top++] = n.Child2;
        }
    }

    /// <summary>
    /// Walks the leaves a ray segment crosses, nearer branches first. The visitor returns the new
    /// segment length (shorter after a hit, to prune farther branches; negative stops the walk).
    /// </summary>
    public void RayCast<TVisitor>(Vector3 origin, Vector3 dir, float maxT, ref TVisitor visit) where TVisitor : struct, IRayVisitor
    {
        if (root == Null) return;
        // A zero component gets a huge finite reciprocal: 0 × huge stays 0 where 0 × inf would be NaN.
        var inv = new Vector3(Reciprocal(dir.X), Reciprocal(dir.Y), Reciprocal(dir.Z));
        int need = Height * 2 + 8;
        if (rayStack.Length < need) rayStack = new (int, float)[need * 2];
        var st = rayStack;
        int top = 0;
        float t0 = nodes[root].Box.RayEntry(origin, inv, maxT);
        if (float.IsPositiveInfinity(t0)) return;
        st[top++] = (root, t0);
        while (top > 0)
        {
            var (id, entry) = st[--top];
            if (entry > maxT) continue; // a nearer hit was found since this branch was queued
            ref var n = ref nodes[id];
            if (n.IsLeaf)
            {
                maxT = visit.Visit(n.Item, maxT);
                if (maxT < 0) return;
                continue;
            }
            float t1 = nodes[n.Child1].Box.RayEntry(origin, inv, maxT);
            float t2 = nodes[n.Child2].Box.RayEntry(origin, inv, maxT);
            // Push the farther first so the nearer pops first.
            if (t1 <= t2)
            {
                if (!float.IsPositiveInfinity(t2)) st[top++] = (n.Child2, t2);
                if (!float.IsPositiveInfinity(t1)) st[top++] = (n.Child1, t1);
            }
            else
            {
                if (!float.IsPositiveInfinity(t1)) st[top++] = (n.Child1, t1);
                if (!float.IsPositiveInfinity(t2)) st[top++] = (n.Child2, t2);
            }
        }
    }
}

internal interface ITreeVisitor
{
    /// <summary>Return false to stop the query.</summary>
    bool Visit(int item, int proxy);
}

internal interface IRayVisitor
{
    float Visit(int item, float maxT);
}
