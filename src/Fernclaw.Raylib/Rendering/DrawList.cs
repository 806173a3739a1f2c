/*
 * Stores a frame as a flat list of fixed-size entries, and keeps what does not fit in one
 * (matrices, meshes, shaders, targets, texture draws, batch pointers) in side lists that entries
 * reach by index. While a capture is on, Gpu calls the Add methods, which append an entry plus the
 * side rows it needs. Replay walks the entries once and calls raylib, rlgl or GlExtras directly,
 * not through Gpu, so replaying adds nothing to the list. The GPU objects are referred to and not
 * owned, so they must stay loaded until the last replay.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using RTexture = Raylib_cs.Texture2D;

namespace Fernclaw.Raylib.Rendering;

/// <summary>
/// The raylib calls of one drawn frame, in order, with their arguments: the meshes, shaders,
/// textures and targets are the very GPU objects the frame used. <see cref="Replay"/> sends the
/// same calls again with nothing of the engine around them (no scene, culling, sorting, layout
/// or scripts), which is the floor the engine's own frame is measured against. Uploads made
/// during the captured frame (a new mesh, an atlas page) are not part of it: the replay draws
/// with what they left on the GPU.
/// </summary>
public sealed unsafe class DrawList
{
    /// <summary>
    /// Replay's switch has no default case, so a value added here needs its own case there, or its
    /// entries are passed over without an error. The numeric values matter only in memory, so the
    /// order is free.
    /// </summary>
    internal enum Op : byte
    {
        BeginDrawing, EndDrawing, ClearBackground, BeginTextureMode, EndTextureMode, BeginMode3D, EndMode3D,
        BeginShaderMode, EndShaderMode, BeginBlendMode, EndBlendMode, BeginScissorMode, EndScissorMode,
        SetMatrixProjection, SetMatrixModelView, Viewport, Scissor, EnableScissorTest, DisableScissorTest,
        EnableDepthTest, EnableDepthMask, DisableDepthMask, EnableBackfaceCulling, DisableBackfaceCulling,
        EnableColorBlend, DisableColorBlend, SetBlendMode, SetBlendFactorsSeparate, SetTexture,
        Begin, End, Color4ub, TexCoord2f, Vertex2f, Vertex3f, CheckRenderBatchLimit, DrawRenderBatchActive,
        SetRenderBatchActive, EnableShader, SetUniformMatrices, SetShaderValue, DrawMesh, DrawTexturePro,
        ClearScreenBuffers, ClearDepth, SetMultisample, ResolveMultisample, SetShaderValueTexture, DepthRange,
    }

    /// <summary>One call: its kind, an index into the side lists or small integers, and up to four floats.</summary>
    internal struct Entry
    {
        public Op Op;
        /// <summary>
        /// What these hold depends on Op: a DrawMesh entry has three side-list indices,
        /// SetShaderValue has a shader index, a location and a type, and Viewport has x, y and
        /// width.
        /// </summary>
        public int I0, I1, I2;
        /// <summary>
        /// X also carries a fourth integer when a call has one, such as a height or an alpha. A
        /// float holds whole numbers exactly up to 16,777,216, so sizes, colour bytes and GL
        /// constants come back unchanged from the cast in Replay.
        /// </summary>
        public float X, Y, Z, W;
    }

    readonly List<Entry> entries = [];
    /// <summary>
    /// Shared by three kinds of entry: single matrices, mesh transforms and runs of uniform
    /// matrices. Rows are only appended, so indices already written into entries stay valid until
    /// Clear.
    /// </summary>
    readonly List<Matrix4x4> matrices = [];
    readonly List<Mesh> meshes = [];
    /// <summary>
    /// A Material holds a pointer to its texture maps, so the stored copy shares them with the
    /// caller: a map changed after the capture shows up in the replay, and freeing the maps breaks
    /// it.
    /// </summary>
    readonly List<Material> materials = [];
    readonly List<Shader> shaders = [];
    readonly List<RenderTexture2D> targets = [];
    readonly List<(RTexture Texture, Rectangle Source, Rectangle Dest, Vector2 Origin, float Rotation, RColor Tint)> quads = [];
    /// <summary>
    /// Pointers cannot be generic type arguments, so the batch addresses are kept as nint. The
    /// batch behind an address must still exist when it is replayed.
    /// </summary>
    readonly List<nint> batches = [];

    /// <summary>Calls recorded.</summary>
    public int Count => entries.Count;

    /// <summary>Meshes drawn (one raylib DrawMesh each).</summary>
    public int MeshDraws { get; private set; }

    /// <summary>Forgets every recorded call, keeping the room the lists have grown to.</summary>
    public void Clear()
    {
        // Entries and side lists are emptied together, because new entries take their indices from
        // the side lists' current counts.
        entries.Clear();
        matrices.Clear();
        meshes.Clear();
        materials.Clear();
        shaders.Clear();
        targets.Clear();
        quads.Clear();
        batches.Clear();
        MeshDraws = 0;
    }

    /// <summary>
    /// The integers come first, so a call with four of them can pass them by position and the
    /// fourth converts to float in x. Calls that only have floats must name x, y and z.
    /// </summary>
    internal void Add(Op op, int i0 = 0, int i1 = 0, int i2 = 0, float x = 0, float y = 0, float z = 0, float w = 0) =>
        entries.Add(new Entry { Op = op, I0 = i0, I1 = i1, I2 = i2, X = x, Y = y, Z = z, W = w });

    internal void AddColor(Op op, RColor c) => Add(op, c.R, c.G, c.B, c.A);

    internal void AddMatrix(Op op, Matrix4x4 m)
    {
        // The count is read before the row is appended, which makes it the index the new row will
        // get: with 4 matrices stored, the entry says 4 and the matrix lands at 4. The other Add
        // methods with side rows rely on the same order.
        Add(op, matrices.Count);
        matrices.Add(m);
    }

    internal void AddShader(Op op, Shader s)
    {
        Add(op, shaders.Count);
        shaders.Add(s);
    }

    internal void AddShaderTexture(Shader s, int location, RTexture texture)
    {
        Add(Op.SetShaderValueTexture, shaders.Count, location, quads.Count);
        shaders.Add(s);
        // Only the texture of this row is used. Borrowing the quads list saves a separate one for
        // textures, and the blank fields are not read by the SetShaderValueTexture case.
        quads.Add((texture, default, default, default, 0, default));
    }

    internal void AddTarget(Op op, RenderTexture2D t)
    {
        Add(op, targets.Count);
        targets.Add(t);
    }

    internal void AddBatch(RenderBatch* batch)
    {
        Add(Op.SetRenderBatchActive, batches.Count);
        batches.Add((nint)batch);
    }

    internal void AddMesh(Mesh mesh, Material material, Matrix4x4 transform)
    {
        Add(Op.DrawMesh, meshes.Count, materials.Count, matrices.Count);
        meshes.Add(mesh);
        materials.Add(material);
        matrices.Add(transform);
        MeshDraws++;
    }

    internal void AddTexturePro(RTexture texture, Rectangle source, Rectangle dest, Vector2 origin, float rotation, RColor tint)
    {
        Add(Op.DrawTexturePro, quads.Count);
        quads.Add((texture, source, dest, origin, rotation, tint));
    }

    internal void AddUniformMatrices(int location, Matrix4x4* m, int count)
    {
        // The matrices go in as one unbroken run. With 10 stored, 3 matrices for location 5 give
        // the entry (5, 10, 3) and fill rows 10 to 12, which Replay hands over as a single pointer
        // and count.
        Add(Op.SetUniformMatrices, location, matrices.Count, count);
        for (int i = 0; i < count; i++) matrices.Add(m[i]);
    }

    internal void AddShaderValue(Shader shader, int location, void* value, ShaderUniformDataType type)
    {
        // Gives the number of 4-byte components to read. Single floats, ints and samplers fall to
        // the default of 1.
        int floats = type switch
        {
            ShaderUniformDataType.Vec2 or ShaderUniformDataType.IVec2 => 2,
            ShaderUniformDataType.Vec3 or ShaderUniformDataType.IVec3 => 3,
            ShaderUniformDataType.Vec4 or ShaderUniformDataType.IVec4 => 4,
            _ => 1,
        };
        // Integer values are read through a float pointer too. This moves their bits without
        // converting them, and Replay hands the same bits back with the original type, so an int 1
        // arrives as an int 1.
        var v = (float*)value;
        // Components past the type's size are stored as 0 and not read, since the pointer may lead
        // to a single float with unrelated memory after it.
        Add(Op.SetShaderValue, shaders.Count, location, (int)type, v[0], floats > 1 ? v[1] : 0, floats > 2 ? v[2] : 0, floats > 3 ? v[3] : 0);
        shaders.Add(shader);
    }

    /// <summary>Sends every recorded call again, in order (the window must be the one it was recorded in).</summary>
    public void Replay()
    {
        // These spans look straight into the lists' arrays, so nothing may be added to either list
        // while the loop runs.
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(entries);
        var mats = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(matrices);
        // Allocated once outside the loop, because stack memory is only released when the method
        // returns and would pile up with each uniform.
        var values = stackalloc float[4];
        for (int i = 0; i < span.Length; i++)
        {
            // Taken by reference to avoid copying a 32-byte entry for each call.
            ref readonly var e = ref span[i];
            switch (e.Op)
            {
                case Op.BeginDrawing: RL.BeginDrawing(); break;
                case Op.EndDrawing: RL.EndDrawing(); break;
                case Op.ClearBackground: RL.ClearBackground(new RColor((byte)e.I0, (byte)e.I1, (byte)e.I2, (byte)e.X)); break;
                case Op.BeginTextureMode: RL.BeginTextureMode(targets[e.I0]); break;
                case Op.EndTextureMode: RL.EndTextureMode(); break;
                // Gpu.BeginMode3D passes the same empty camera, so there is none to store. The
                // view comes back through the matrix entries.
                case Op.BeginMode3D: RL.BeginMode3D(default); break;
                case Op.EndMode3D: RL.EndMode3D(); break;
                case Op.BeginShaderMode: RL.BeginShaderMode(shaders[e.I0]); break;
                case Op.EndShaderMode: RL.EndShaderMode(); break;
                case Op.BeginBlendMode: RL.BeginBlendMode((BlendMode)e.I0); break;
                case Op.EndBlendMode: RL.EndBlendMode(); break;
                case Op.BeginScissorMode: RL.BeginScissorMode(e.I0, e.I1, e.I2, (int)e.X); break;
                case Op.EndScissorMode: RL.EndScissorMode(); break;
                case Op.SetMatrixProjection: Rlgl.SetMatrixProjection(mats[e.I0]); break;
                case Op.SetMatrixModelView: Rlgl.SetMatrixModelView(mats[e.I0]); break;
                case Op.Viewport: Rlgl.Viewport(e.I0, e.I1, e.I2, (int)e.X); break;
                case Op.Scissor: Rlgl.Scissor(e.I0, e.I1, e.I2, (int)e.X); break;
                case Op.EnableScissorTest: Rlgl.EnableScissorTest(); break;
                case Op.DisableScissorTest: Rlgl.DisableScissorTest(); break;
                case Op.EnableDepthTest: Rlgl.EnableDepthTest(); break;
                case Op.EnableDepthMask: Rlgl.EnableDepthMask(); break;
                case Op.DisableDepthMask: Rlgl.DisableDepthMask(); break;
                case Op.EnableBackfaceCulling: Rlgl.EnableBackfaceCulling(); break;
                case Op.DisableBackfaceCulling: Rlgl.DisableBackfaceCulling(); break;
                case Op.EnableColorBlend: Rlgl.EnableColorBlend(); break;
                case Op.DisableColorBlend: Rlgl.DisableColorBlend(); break;
                case Op.SetBlendMode: Rlgl.SetBlendMode((BlendMode)e.I0); break;
                // The six integers are spread over I0 to I2 and X to Z, in the order Gpu passes
                // them.
                case Op.SetBlendFactorsSeparate:
                    Rlgl.SetBlendFactorsSeparate(e.I0, e.I1, e.I2, (int)e.X, (int)e.Y, (int)e.Z);
                    break;
                case Op.SetTexture: Rlgl.SetTexture((uint)e.I0); break;
                case Op.SetShaderValueTexture: RL.SetShaderValueTexture(shaders[e.I0], e.I1, quads[e.I2].Texture); break;
                case Op.Begin: Rlgl.Begin(e.I0); break;
                case Op.End: Rlgl.End(); break;
                case Op.Color4ub: Rlgl.Color4ub((byte)e.I0, (byte)e.I1, (byte)e.I2, (byte)e.X); break;
                case Op.TexCoord2f: Rlgl.TexCoord2f(e.X, e.Y); break;
                case Op.Vertex2f: Rlgl.Vertex2f(e.X, e.Y); break;
                case Op.Vertex3f: Rlgl.Vertex3f(e.X, e.Y, e.Z); break;
                case Op.CheckRenderBatchLimit: Rlgl.CheckRenderBatchLimit(e.I0); break;
                case Op.DrawRenderBatchActive: Rlgl.DrawRenderBatchActive(); break;
                case Op.SetRenderBatchActive: Rlgl.SetRenderBatchActive((RenderBatch*)batches[e.I0]); break;
                case Op.EnableShader: Rlgl.EnableShader((uint)e.I0); break;
                case Op.SetUniformMatrices:
                    // Pins the list's array so the garbage collector cannot move it during the
                    // native call.
                    fixed (Matrix4x4* m = &mats[e.I1]) Rlgl.SetUniformMatrices(e.I0, m, e.I2);
                    break;
                case Op.SetShaderValue:
                    values[0] = e.X; values[1] = e.Y; values[2] = e.Z; values[3] = e.W;
                    // The scratch buffer always has four slots, but raylib reads only as many as
                    // the type asks for.
                    RL.SetShaderValue(shaders[e.I0], e.I1, values, (ShaderUniformDataType)e.I2);
                    break;
                case Op.DrawMesh: RL.DrawMesh(meshes[e.I0], materials[e.I1], mats[e.I2]); break;
                case Op.DrawTexturePro:
                    var q = quads[e.I0];
                    RL.DrawTexturePro(q.Texture, q.Source, q.Dest, q.Origin, q.Rotation, q.Tint);
                    break;
                case Op.ClearScreenBuffers: Rlgl.ClearScreenBuffers(); break;
                case Op.ClearDepth: GlExtras.ClearDepth(); break;
                case Op.DepthRange: GlExtras.DepthRange(e.X, e.Y); break;
                case Op.SetMultisample: GlExtras.SetMultisample(e.I0 != 0); break;
                case Op.ResolveMultisample: GlExtras.Resolve((uint)e.I0, (uint)e.I1, e.I2, (int)e.X); break;
            }
        }
    }
}
