using Fernclaw.Engine;

namespace Fernclaw.Raylib.Rendering;

/// <summary>
/// The kept view's next picture drawn a slice at a time (see <see cref="KeptView"/>). A kept
/// view costs nothing between its pictures, so drawn whole each picture made one frame in every
/// few pay for all of it, and the 99th percentile of the frame times was that frame. Here the
/// picture is cut into a few slices (the opaque queue so many triangles at a time, down to single
/// tiles of a tiled mesh, the last with the sky, lines, smoke and transparent surfaces; the edge
/// smoothing, where there is one, in a frame of its own), spread over the frames of the first
/// part of its interval, so it is whole well before the next one begins. The camera's pose, the
/// queues and the tiles left out are those of the picture's first slice, so the slices meet
/// without a seam however the camera moves meanwhile. Only a view of one screen camera that
/// paints the whole picture is sliced; any other is drawn whole as before.
/// </summary>
public sealed unsafe partial class RaylibRenderer
{
    enum SliceStage { None, Opaque, AfterOpaque, Smooth }

    /// <summary>
    /// Share of an interval's frames that carry a slice (with <see cref="MaxSlices"/> and
    /// <see cref="MinSlice"/>: two or three slices a picture at the usual menu frame rates). Each
    /// slice costs its frame a target of its own, which software GL pays for whatever is drawn
    /// in it (it wakes all its threads for it), so a picture is cut into a few big slices spread
    /// out, and frames without one stay the common case: cut finer, the median frame rose as much
    /// as the slowest fell.
    /// </summary>
    const float SliceFrames = 0.2f;

    /// <summary>Share of the interval the slices of a picture are spread over; past <see cref="LateShare"/> of it what is left is drawn at once.</summary>
    const float SliceShare = 0.6f, LateShare = 0.85f;

    const int MaxSlices = 3;

    /// <summary>Least work of a slice, in triangles: a smaller one would cost more in its own target than it spreads.</summary>
    const int MinSlice = 2500;

    /// <summary>What the sky, lines, smoke and transparent surfaces weigh against the opaque queue's triangles.</summary>
    const int AfterOpaqueWeight = 1000;

    /// <summary>Draws a kept view's pictures a slice at a time (on by default; benchmarks compare).</summary>
    public bool SliceKeptView { get; set; } = true;

    readonly DrawQueue sliceOpaque = new(64), sliceTransparent = new(16);
    SliceStage sliceStage;
    Camera? sliceCamera;
    int sliceIndex;
    CameraPose slicePose;
    bool sliceSmoothed, sliceCollected;
    (int Entry, int Part) sliceAt;
    int sliceBudget, sliceGap, sliceWait;

    /// <summary>
    /// Once a frame is on screen: begins the kept view's next picture when it is due, and draws
    /// this frame's share of the one being drawn.
    /// </summary>
    void StepKeptView(World world, float interval, int viewW, int viewH, int screenW, int screenH)
    {
        if (kept.Due(interval) && !BeginSlices())
        {
            DrawKeptView(world, viewW, viewH, screenW, screenH);
            kept.Complete();
            return;
        }
        if (!kept.InProgress) return;
        if (sliceStage == SliceStage.None) kept.Complete(); // nothing left of it to draw
        else if (composedThisFrame) return; // that frame already had a window-sized pass of its own
        else if (sliceWait > 0 && !Late(interval)) sliceWait--;
        else
        {
            DrawSlices(world, interval, viewW, viewH);
            sliceWait = sliceGap - 1;
        }
    }

    /// <summary>Readies a picture to be drawn in slices: false when the view is not one that can be (it is then drawn whole).</summary>
    bool BeginSlices()
    {
        EndSlices();
        if (!SliceKeptView) return false;
        int screenCamera = -1;
        for (int i = 0; i < sortedCount; i++)
        {
            if (sortedCameras[i].TargetTexture is not null) continue;
            if (screenCamera >= 0) return false;
            screenCamera = i;
        }
        if (screenCamera < 0 || !FirstCameraCoversScreen()) return false;
        sliceCamera = sortedCameras[screenCamera];
        sliceIndex = screenCamera;
        slicePose = CameraPose.Of(sliceCamera);
        sliceSmoothed = smoothKept;
        sliceStage = SliceStage.Opaque;
        sliceCollected = false;
        sliceAt = default;
        sliceWait = 0;
        return true;
    }

    /// <summary>Lets go of the picture being drawn in slices (its queues hold the scene's renderers).</summary>
    void EndSlices()
    {
        sliceStage = SliceStage.None;
        sliceCamera = null;
        sliceOpaque.Clear();
        sliceTransparent.Clear();
    }

    /// <summary>The picture is late: past <see cref="LateShare"/> of its interval.</summary>
    bool Late(float interval) => System.Diagnostics.Stopwatch.GetElapsedTime(kept.Begun).TotalSeconds > interval * LateShare;

    /// <summary>
    /// Cuts a picture of <paramref name="work"/> (triangles and their like) into slices for the
    /// frames that come: as many as <see cref="SliceFrames"/> of an interval's frames allow (the
    /// frames' pace as of late), evenly spaced over <see cref="SliceShare"/> of it.
    /// </summary>
    void PlanSlices(float interval, int work)
    {
        double frame = kept.FrameSeconds;
        double perInterval = frame > 0 ? interval / frame : 1;
        int slices = (int)Math.Clamp(perInterval * SliceFrames, 1, MaxSlices);
        sliceBudget = Math.Max(MinSlice, (work + slices - 1) / slices);
        slices = Math.Max(1, (work + sliceBudget - 1) / sliceBudget);
        sliceGap = (int)Math.Max(1, perInterval * SliceShare / slices);
    }

    void DrawSlices(World world, float interval, int viewW, int viewH)
    {
        var cam = sliceCamera!;
        int budget = Late(interval) ? int.MaxValue : sliceBudget;
        bool drew = false;
        if (sliceStage is SliceStage.Opaque or SliceStage.AfterOpaque)
        {
            Gpu.BeginTextureMode(sliceSmoothed ? kept.Raw : kept.Drawing);
            if (BeginCamera(world, cam, sliceIndex, viewW, viewH, in slicePose, clear: !sliceCollected, out float aspect, out float drawDistance))
            {
                if (!sliceCollected)
                {
                    CollectVisible(world.Render.Registry, cam.CullingMask, in slicePose, world.Render, drawDistance, sliceOpaque, sliceTransparent);
                    PlanSlices(interval, OpaqueTriangles(sliceOpaque) + AfterOpaqueWeight);
                    sliceCollected = true;
                    if (budget != int.MaxValue) budget = sliceBudget;
                }
                BeginQueues();
                if (sliceStage == SliceStage.Opaque)
                {
                    sliceAt = DrawOpaque(sliceOpaque, sliceAt.Entry, sliceAt.Part, ref budget);
                    if (sliceAt.Entry >= sliceOpaque.Count) sliceStage = SliceStage.AfterOpaque;
                }
                if (sliceStage == SliceStage.AfterOpaque && budget > 0)
                {
                    DrawAfterOpaque(world, cam, in slicePose, aspect, sliceTransparent);
                    sliceStage = sliceSmoothed ? SliceStage.Smooth : SliceStage.None;
                }
                EndCamera(sliceIndex);
            }
            else sliceStage = SliceStage.None; // it draws nothing
            Gpu.EndTextureMode();
            drew = true;
        }
        // The edge smoothing, a pass over the whole picture into a target of its own, comes in a
        // frame of its own (unless the picture is late).
        if (sliceStage == SliceStage.Smooth && (!drew || budget == int.MaxValue))
        {
            SmoothKeptView(viewW, viewH);
            sliceStage = SliceStage.None;
        }
        if (sliceStage == SliceStage.None)
        {
            EndSlices();
            kept.Complete();
        }
    }

    /// <summary>The triangles the opaque queue will draw: its parts inside the view's planes (tiles outside are left out when drawn).</summary>
    int OpaqueTriangles(DrawQueue queue)
    {
        int sum = 0;
        for (int i = 0; i < queue.Count; i++)
        {
            ref readonly var d = ref queue[i];
            var gpu = GpuResources.GetMesh(d.Mesh);
            bool tiles = gpu.Tiled && d.Renderer.Bones.Length == 0;
            var world = d.Renderer.Transform.LocalToWorldMatrix;
            for (int p = 0; p < gpu.Parts.Length; p++)
                if (!tiles || Camera.FrustumIntersects(planes, gpu.PartBounds[p].Transformed(world))) sum += gpu.Parts[p].TriangleCount;
        }
        return sum;
    }
}
