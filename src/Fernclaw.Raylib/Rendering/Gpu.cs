/*
 * Wraps the raylib, rlgl and GlExtras calls so that one static field, Recording, decides whether
 * they are also captured. Each wrapper makes the real call first and then, if a list is set,
 * appends an entry with the same arguments, which DrawList.Replay later turns back into that call.
 * The order of wrapper calls is therefore the order of the replay, and a draw or state change made
 * around this class is absent from it. Recording should stay set for a whole frame, since a list
 * begun midway lacks the state set earlier.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using RTexture = Raylib_cs.Texture2D;
using Op = Fernclaw.Raylib.Rendering.DrawList.Op;

namespace Fernclaw.Raylib.Rendering;

/// <summary>
/// The raylib calls a frame is drawn with, each passed straight on and, while a frame is being
/// captured (<see cref="Recording"/>), also written into a <see cref="DrawList"/>. The renderer
/// and the UI overlay draw through these so a captured frame holds every call they made.
/// </summary>
internal static unsafe class Gpu
{
    /// <summary>The list the current frame is written into, or null (the usual case).</summary>
    public static DrawList? Recording;

    /// <summary>
    /// For the replay to open its own frame, Recording has to be set before this is called.
    /// </summary>
    public static void BeginDrawing() { RL.BeginDrawing(); Recording?.Add(Op.BeginDrawing); }
    /// <summary>
    /// The entry is written after raylib has presented the frame, so Recording must stay set until
    /// this returns, or the list ends without its EndDrawing.
    /// </summary>
    public static void EndDrawing() { RL.EndDrawing(); Recording?.Add(Op.EndDrawing); }
    /// <summary>
    /// The colour's bytes go in by position: red, green and blue as integers, alpha as the entry's
    /// first float.
    /// </summary>
    public static void ClearBackground(RColor c) { RL.ClearBackground(c); Recording?.Add(Op.ClearBackground, c.R, c.G, c.B, c.A); }
    public static void BeginTextureMode(RenderTexture2D t) { RL.BeginTextureMode(t); Recording?.AddTarget(Op.BeginTextureMode, t); }
    public static void EndTextureMode() { RL.EndTextureMode(); Recording?.Add(Op.EndTextureMode); }
    /// <summary>
    /// An empty camera gives no usable view, and raylib sets its own matrices here, so the real
    /// ones have to be set after this call with SetMatrixProjection and SetMatrixModelView.
    /// </summary>
    public static void BeginMode3D() { RL.BeginMode3D(default); Recording?.Add(Op.BeginMode3D); }
    public static void EndMode3D() { RL.EndMode3D(); Recording?.Add(Op.EndMode3D); }
    public static void BeginShaderMode(Shader s) { RL.BeginShaderMode(s); Recording?.AddShader(Op.BeginShaderMode, s); }
    public static void EndShaderMode() { RL.EndShaderMode(); Recording?.Add(Op.EndShaderMode); }
    public static void BeginBlendMode(BlendMode m) { RL.BeginBlendMode(m); Recording?.Add(Op.BeginBlendMode, (int)m); }
    public static void EndBlendMode() { RL.EndBlendMode(); Recording?.Add(Op.EndBlendMode); }
    public static void BeginScissorMode(int x, int y, int w, int h) { RL.BeginScissorMode(x, y, w, h); Recording?.Add(Op.BeginScissorMode, x, y, w, h); }
    public static void EndScissorMode() { RL.EndScissorMode(); Recording?.Add(Op.EndScissorMode); }
    public static void SetMatrixProjection(Matrix4x4 m) { Rlgl.SetMatrixProjection(m); Recording?.AddMatrix(Op.SetMatrixProjection, m); }
    public static void SetMatrixModelView(Matrix4x4 m) { Rlgl.SetMatrixModelView(m); Recording?.AddMatrix(Op.SetMatrixModelView, m); }
    /// <summary>
    /// The height travels as a float: a 1280 × 720 viewport at the corner is stored as 0, 0, 1280
    /// and 720.0, and Replay casts the last one back.
    /// </summary>
    public static void Viewport(int x, int y, int w, int h) { Rlgl.Viewport(x, y, w, h); Recording?.Add(Op.Viewport, x, y, w, h); }
    public static void Scissor(int x, int y, int w, int h) { Rlgl.Scissor(x, y, w, h); Recording?.Add(Op.Scissor, x, y, w, h); }
    public static void EnableScissorTest() { Rlgl.EnableScissorTest(); Recording?.Add(Op.EnableScissorTest); }
    public static void DisableScissorTest() { Rlgl.DisableScissorTest(); Recording?.Add(Op.DisableScissorTest); }
    public static void EnableDepthTest() { Rlgl.EnableDepthTest(); Recording?.Add(Op.EnableDepthTest); }
    public static void EnableDepthMask() { Rlgl.EnableDepthMask(); Recording?.Add(Op.EnableDepthMask); }
    public static void DisableDepthMask() { Rlgl.DisableDepthMask(); Recording?.Add(Op.DisableDepthMask); }
    public static void EnableBackfaceCulling() { Rlgl.EnableBackfaceCulling(); Recording?.Add(Op.EnableBackfaceCulling); }
    public static void DisableBackfaceCulling() { Rlgl.DisableBackfaceCulling(); Recording?.Add(Op.DisableBackfaceCulling); }
    public static void EnableColorBlend() { Rlgl.EnableColorBlend(); Recording?.Add(Op.EnableColorBlend); }
    public static void DisableColorBlend() { Rlgl.DisableColorBlend(); Recording?.Add(Op.DisableColorBlend); }
    public static void SetBlendMode(BlendMode m) { Rlgl.SetBlendMode(m); Recording?.Add(Op.SetBlendMode, (int)m); }

    public static void SetBlendFactorsSeparate(int srcRgb, int dstRgb, int srcAlpha, int dstAlpha, int eqRgb, int eqAlpha)
    {
        Rlgl.SetBlendFactorsSeparate(srcRgb, dstRgb, srcAlpha, dstAlpha, eqRgb, eqAlpha);
        // Six integers are more than an entry's three, so the last three become floats. GL
        // constants are small enough for that to be exact, for example 0x8006 is 32774.
        Recording?.Add(Op.SetBlendFactorsSeparate, srcRgb, dstRgb, srcAlpha, dstAlpha, eqRgb, eqAlpha);
    }

    /// <summary>Binds <paramref name="texture"/> to the sampler at <paramref name="location"/> of <paramref name="s"/> for the next draws.</summary>
    public static void SetShaderValueTexture(Shader s, int location, RTexture texture)
    {
        RL.SetShaderValueTexture(s, location, texture);
        Recording?.AddShaderTexture(s, location, texture);
    }

    /// <summary>
    /// The unsigned id is kept in a signed field and cast back in Replay, as is the id in
    /// EnableShader.
    /// </summary>
    public static void SetTexture(uint id) { Rlgl.SetTexture(id); Recording?.Add(Op.SetTexture, (int)id); }
    public static void Begin(DrawMode mode) { Rlgl.Begin(mode); Recording?.Add(Op.Begin, (int)mode); }
    public static void End() { Rlgl.End(); Recording?.Add(Op.End); }
    public static void Color4ub(byte r, byte g, byte b, byte a) { Rlgl.Color4ub(r, g, b, a); Recording?.Add(Op.Color4ub, r, g, b, a); }
    /// <summary>
    /// The names x and y matter: by position these would be aimed at the integer fields, which do
    /// not accept floats. Vertex2f, Vertex3f and DepthRange do the same.
    /// </summary>
    public static void TexCoord2f(float x, float y) { Rlgl.TexCoord2f(x, y); Recording?.Add(Op.TexCoord2f, x: x, y: y); }
    public static void Vertex2f(float x, float y) { Rlgl.Vertex2f(x, y); Recording?.Add(Op.Vertex2f, x: x, y: y); }
    public static void Vertex3f(float x, float y, float z) { Rlgl.Vertex3f(x, y, z); Recording?.Add(Op.Vertex3f, x: x, y: y, z: z); }
    /// <summary>
    /// Draws the pending batch if this many more vertices would not fit. The replay asks again with
    /// the same number and leaves the decision to rlgl.
    /// </summary>
    public static void CheckRenderBatchLimit(int vertices) { Rlgl.CheckRenderBatchLimit(vertices); Recording?.Add(Op.CheckRenderBatchLimit, vertices); }
    public static void DrawRenderBatchActive() { Rlgl.DrawRenderBatchActive(); Recording?.Add(Op.DrawRenderBatchActive); }
    /// <summary>
    /// Only the address is recorded, so the batch must outlive the list. Null is allowed and
    /// selects rlgl's default batch, in the replay as well.
    /// </summary>
    public static void SetRenderBatchActive(RenderBatch* batch) { Rlgl.SetRenderBatchActive(batch); Recording?.AddBatch(batch); }
    public static void EnableShader(uint id) { Rlgl.EnableShader(id); Recording?.Add(Op.EnableShader, (int)id); }
    /// <summary>
    /// Writes to the program in use at that moment, so EnableShader has to come before it. The
    /// matrices are copied into the list during the call, and the caller may reuse the memory
    /// afterwards.
    /// </summary>
    public static void SetUniformMatrices(int location, Matrix4x4* m, int count) { Rlgl.SetUniformMatrices(location, m, count); Recording?.AddUniformMatrices(location, m, count); }

    public static void SetShaderValue(Shader s, int location, void* value, ShaderUniformDataType type)
    {
        RL.SetShaderValue(s, location, value, type);
        // Copies the one to four components out of the pointer straight away, so the value can
        // live on the caller's stack. One value is captured per call, not an array.
        Recording?.AddShaderValue(s, location, value, type);
    }

    /// <summary>
    /// While capturing, this also raises the list's MeshDraws by one.
    /// </summary>
    public static void DrawMesh(Mesh mesh, Material material, Matrix4x4 transform) { RL.DrawMesh(mesh, material, transform); Recording?.AddMesh(mesh, material, transform); }

    public static void DrawTexturePro(RTexture texture, Rectangle source, Rectangle dest, Vector2 origin, float rotation, RColor tint)
    {
        RL.DrawTexturePro(texture, source, dest, origin, rotation, tint);
        Recording?.AddTexturePro(texture, source, dest, origin, rotation, tint);
    }

    public static void ClearScreenBuffers() { Rlgl.ClearScreenBuffers(); Recording?.Add(Op.ClearScreenBuffers); }

    /// <summary>Clears depth only; false when the GL call is not there (the caller then clears both).</summary>
    public static bool ClearDepth()
    {
        // A clear that did not happen is not recorded. The caller's fallback, such as
        // ClearScreenBuffers, then writes its own entry, so the replay clears what the frame
        // cleared.
        if (!GlExtras.ClearDepth()) return false;
        Recording?.Add(Op.ClearDepth);
        return true;
    }

    /// <summary>
    /// Recorded even when GlExtras lacks the GL function and does nothing. The replay goes through
    /// the same GlExtras method, whose pointers are loaded once, so it does nothing there too. The
    /// framebuffer ids fill the first two integers, the width the third, and the height goes into
    /// the float.
    /// </summary>
    public static void Resolve(uint from, uint to, int width, int height) { GlExtras.Resolve(from, to, width, height); Recording?.Add(Op.ResolveMultisample, (int)from, (int)to, width, height); }

    public static void DepthRange(float near, float far) { GlExtras.DepthRange(near, far); Recording?.Add(Op.DepthRange, x: near, y: far); }

    /// <summary>
    /// The flag is stored as 1 or 0, and Replay reads anything but 0 as on.
    /// </summary>
    public static void SetMultisample(bool on) { GlExtras.SetMultisample(on); Recording?.Add(Op.SetMultisample, on ? 1 : 0); }
}
