using System.Numerics;
using System.Runtime.InteropServices;

namespace Snackwick.Engine.Desktop;

/// <summary>
/// Conversions between the engine's conventions and raylib's. The engine is left-handed with row
/// vectors (world = local × M); raylib is right-handed with column vectors. The view matrix mirrors Z,
/// so models stay in engine space and a camera's picture keeps +X on the right.
/// </summary>
internal static partial class RlConvert
{
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1, 1, -1);

    public static Raylib_cs.Color ToRl(Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.r * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.g * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.b * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.a * 255f), 0, 255));

    /// <summary>An engine local-to-world matrix as raylib expects it.</summary>
    public static Matrix4x4 Model(in Matrix4x4 engineRowMatrix) => Matrix4x4.Transpose(engineRowMatrix);

    /// <summary>Raylib view matrix for an eye at <paramref name="position"/> with <paramref name="rotation"/> (engine space).</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation) =>
        Matrix4x4.Transpose(Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rotation)) * MirrorZ);

    /// <summary>OpenGL perspective projection (column vectors, clip z in -1..1).</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYDegrees * 0.5f * Quat.Deg2Rad);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), 2f * far * near / (near - far),
            0, 0, -1, 0);
    }

    /// <summary>OpenGL orthographic projection of half-height <paramref name="size"/>.</summary>
    public static Matrix4x4 Orthographic(float size, float aspect, float near, float far) => new(
        1f / (size * aspect), 0, 0, 0,
        0, 1f / size, 0, 0,
        0, 0, -2f / (far - near), -(far + near) / (far - near),
        0, 0, 0, 1);

    public static Matrix4x4 Projection(Camera cam, float aspect)
    {
        var m = cam.orthographic
            ? Orthographic(cam.orthographicSize, aspect, cam.nearClipPlane, cam.farClipPlane)
            : Perspective(cam.fieldOfView, aspect, MathF.Max(cam.nearClipPlane, 1e-3f), MathF.Max(cam.farClipPlane, cam.nearClipPlane + 1e-2f));
        var shift = cam.lensShift;
        if (shift == Vector2.Zero) return m;
        // An off-centre view: normalised device coordinates move by twice the shift (they span -1..1).
        if (cam.orthographic)
        {
            m.M14 -= 2f * shift.X;
            m.M24 -= 2f * shift.Y;
        }
        else
        {
            m.M13 += 2f * shift.X;
            m.M23 += 2f * shift.Y;
        }
        return m;
    }

    private const uint GlDepthBufferBit = 0x100;

    [LibraryImport("libGL.so.1", EntryPoint = "glBindTexture")]
    private static partial void GlBindTexture(uint target, uint texture);

    [LibraryImport("libGL.so.1", EntryPoint = "glTexParameteri")]
    private static partial void GlTexParameteri(uint target, uint name, int value);

    [LibraryImport("libGL.so.1", EntryPoint = "glGetError")]
    private static partial uint GlGetError();

    /// <summary>
    /// Makes a depth texture answer shadow lookups with GL's own comparison, filtered: one lookup then gives the
    /// lit share of the 2 × 2 texels around the point. False when GL cannot be reached or refuses.
    /// </summary>
    public static bool TrySetDepthCompare(uint texture)
    {
        const uint Texture2D = 0x0DE1, MinFilter = 0x2801, MagFilter = 0x2800, CompareMode = 0x884C, CompareFunc = 0x884D;
        const int Linear = 0x2601, CompareRefToTexture = 0x884E, LessOrEqual = 0x0203;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        try
        {
            while (GlGetError() != 0) { }
            GlBindTexture(Texture2D, texture);
            GlTexParameteri(Texture2D, MinFilter, Linear);
            GlTexParameteri(Texture2D, MagFilter, Linear);
            GlTexParameteri(Texture2D, CompareMode, CompareRefToTexture);
            GlTexParameteri(Texture2D, CompareFunc, LessOrEqual);
            GlBindTexture(Texture2D, 0);
            return GlGetError() == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    private static partial void GlFinish();

    /// <summary>Hands raylib's batch to GL and waits until GL has drawn everything; false when the GL library cannot be reached.</summary>
    public static bool TryFinish() => AfterBatch(static () => GlFinish());

    [LibraryImport("libGL.so.1", EntryPoint = "glFlush")]
    private static partial void GlFlush();

    /// <summary>Hands raylib's batch and everything drawn so far to GL to draw, without waiting; false when the GL library cannot be reached.</summary>
    public static bool TryFlush() => AfterBatch(static () => GlFlush());

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void GlClear(uint mask);

    /// <summary>Clears only the depth buffer of the bound framebuffer; false when the GL library cannot be reached.</summary>
    public static bool TryClearDepth() => AfterBatch(static () => GlClear(GlDepthBufferBit));

    // Draws raylib's pending batch, then makes one GL call of ours; false when the GL library cannot be reached.
    private static bool AfterBatch(Action call)
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        try
        {
            call();
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    // Passed through to glBlitFramebuffer as they come: the "width" and "height" are the far corners.
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static partial void RlBlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int bufferMask);

    /// <summary>
    /// Copies a rectangle of one framebuffer's depth into the same rectangle of another, texel for texel; false
    /// when the copy is not available (the caller then draws the depth itself).
    /// </summary>
    public static bool TryCopyDepth(uint from, uint to, int x, int y, int width, int height) =>
        TryBlit(from, to, x, y, width, height, (int)GlDepthBufferBit);

    /// <summary>Copies one framebuffer's colour and depth into another of the same size and formats, texel for texel; false when unavailable.</summary>
    public static bool TryCopyPicture(uint from, uint to, int width, int height) =>
        TryBlit(from, to, 0, 0, width, height, (int)(GlDepthBufferBit | GlColorBufferBit));

    private const uint GlColorBufferBit = 0x4000;

    private static bool TryBlit(uint from, uint to, int x, int y, int width, int height, int mask)
    {
        const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        try
        {
            while (GlGetError() != 0) { }
            Raylib_cs.Rlgl.BindFramebuffer(ReadFramebuffer, from);
            Raylib_cs.Rlgl.BindFramebuffer(DrawFramebuffer, to);
            RlBlitFramebuffer(x, y, x + width, y + height, x, y, x + width, y + height, mask);
            bool ok = GlGetError() == 0;
            Raylib_cs.Rlgl.DisableFramebuffer();
            return ok;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Raylib_cs.Rlgl.DisableFramebuffer();
            return false;
        }
    }
}
