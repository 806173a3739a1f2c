namespace Fernclaw.Raylib;

/// <summary>
/// Puts the overlay's graphics of one clip into batches by texture, so that graphics apart from
/// each other share GPU draws while each still lands over everything below it that it touches.
/// </summary>
internal sealed class UiBatches
{
    /// <summary>One graphic to draw: the texture it draws from and the screen pixels it may touch (top-left origin).</summary>
    public struct Op
    {
        public int Item;
        public uint Texture; // 0: mixed or unknown, never batched with others
        public float X0, Y0, X1, Y1;
        public int Batch;
    }

    public Op[] Ops = new Op[64];

    /// <summary>The texture (or plain key) of each batch, in drawing order.</summary>
    public readonly List<uint> Textures = new();

    /// <summary>Adds <paramref name="op"/> as graphic number <paramref name="n"/>.</summary>
    public void Set(int n, in Op op)
    {
        if (n == Ops.Length) Array.Resize(ref Ops, n * 2);
        Ops[n] = op;
    }

    /// <summary>
    /// Puts each graphic into a batch of its texture: the earliest batch of that texture that
    /// comes no sooner than the latest batch holding a graphic it overlaps (a new batch at the
    /// end when there is none). Batches are drawn in order and each keeps the hierarchy order
    /// within it, so every graphic still lands over everything below it that it touches, while
    /// graphics apart from each other share GPU draws. Returns the number of batches.
    /// </summary>
    public int Order(int n)
    {
        Textures.Clear();
        for (int i = 0; i < n; i++)
        {
            ref var op = ref Ops[i];
            int after = 0;
            for (int j = 0; j < i; j++)
            {
                ref var o = ref Ops[j];
                if (o.Batch >= after && o.X0 < op.X1 && op.X0 < o.X1 && o.Y0 < op.Y1 && op.Y0 < o.Y1) after = o.Batch;
            }
            int b = -1;
            if (op.Texture != 0)
                for (int k = after; k < Textures.Count; k++)
                    if (Textures[k] == op.Texture)
                    {
                        b = k;
                        break;
                    }
            if (b < 0)
            {
                b = Textures.Count;
                Textures.Add(op.Texture);
            }
            op.Batch = b;
        }
        return Textures.Count;
    }
}
