/*
 * Checks two independent routes from a world point to a screen pixel: the matrices of RlConvert,
 * applied by hand, and Camera.WorldToScreenPoint. The cases cover perspective with and without a
 * vertical lens shift, and an orthographic view shifted on both axes.
 */
using System.Numerics;

namespace Snackwick.Engine.Desktop.Tests;

/// <summary>The renderer's matrices put a world point where the camera's own conversion says it is.</summary>
public sealed class ProjectionTests
{
    [Theory]
    [InlineData(false, 0f, 0f)]
    [InlineData(false, 0f, -0.083f)]
    [InlineData(true, 0.1f, 0.05f)]
    public void The_drawn_picture_agrees_with_the_camera_including_a_lens_shift(bool ortho, float shiftX, float shiftY)
    {
        using var engine = new Engine(new EngineOptions { PersistPreferences = false });
        engine.Screen.SetSize(540, 960);
        // The scene is built and compared inside engine.Run, after the screen has its size, so
        // that cam.aspect and the pixel scaling below both stand for 540 by 960.
        engine.Run(() =>
        {
            var go = new GameObject("cam");
            go.transform.position = new Vector3(1, 7, -9);
            go.transform.LookAt(new Vector3(0, 0, 2));
            var cam = go.AddComponent<Camera>();
            cam.orthographic = ortho;
            cam.orthographicSize = 6;
            cam.lensShift = new Vector2(shiftX, shiftY);

            foreach (var world in new[] { new Vector3(0, 0, 2), new Vector3(-2.5f, 0.5f, 4f), new Vector3(3, -1, 0) })
            {
                // Column-vector matrices: clip = projection × view × point.
                var eye = Vector4.Transform(new Vector4(world, 1), Matrix4x4.Transpose(RlConvert.View(go.transform.position, go.transform.rotation)));
                var clip = Vector4.Transform(eye, Matrix4x4.Transpose(RlConvert.Projection(cam, cam.aspect)));
                // Dividing by W gives -1 to 1, then pixels: x of -1, 0 and 1 becomes 0, 270 and
                // 540. Y is not flipped, so 0 is the bottom edge.
                var drawn = new Vector2((clip.X / clip.W * 0.5f + 0.5f) * 540f, (clip.Y / clip.W * 0.5f + 0.5f) * 960f);
                var said = cam.WorldToScreenPoint(world);
                Assert.True(Vector2.Distance(drawn, new Vector2(said.X, said.Y)) < 0.05f, $"{world}: drawn {drawn}, camera {said}");
            }
        });
    }
}
