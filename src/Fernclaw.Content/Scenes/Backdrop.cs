using System.Numerics;
using Fernclaw.Engine;
using Fernclaw.Game;

namespace Fernclaw.Content.Scenes;

/// <summary>The menu's backdrop: a small hunting valley with trees and rocks under a slowly turning camera.</summary>
public static class Backdrop
{
    const int Cells = 48;
    const float CellSize = 4f;

    public static void Build(World world)
    {
        var r = world.Render;
        r.SkyTopColor = new Color(0.32f, 0.5f, 0.72f);
        r.SkyHorizonColor = new Color(0.85f, 0.78f, 0.62f);
        r.SunDirection = Vector3.Normalize(new Vector3(-0.4f, -0.8f, 0.45f));
        r.SunColor = new Color(1f, 0.93f, 0.8f);
        r.AmbientColor = new Color(0.42f, 0.45f, 0.5f);
        r.Fog = true;
        r.FogColor = new Color(0.78f, 0.76f, 0.66f);
        r.FogStart = 60;
        r.FogEnd = 190;

        var rnd = new Random(7);
        int n = Cells + 1;
        var heights = new float[n * n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                float fx = x - Cells / 2f, fz = z - Cells / 2f;
                float d = MathF.Sqrt(fx * fx + fz * fz) / (Cells / 2f);
                // A bowl: flat meadow in the middle, hills rising to the rim.
                heights[z * n + x] = MathF.Pow(MathF.Max(0, d - 0.35f), 2) * 45 + MathF.Sin(x * 0.45f) * MathF.Cos(z * 0.37f) * 1.6f;
            }
        var origin = new Vector3(-Cells * CellSize / 2, 0, -Cells * CellSize / 2);
        var ground = MeshBuilder.Heightfield(heights, n, n, CellSize, origin, (p, normal) =>
        {
            float k = Math.Clamp(p.Y / 25f, 0, 1);
            var grass = new Color(0.36f, 0.5f, 0.22f);
            var rock = new Color(0.55f, 0.5f, 0.42f);
            return Color.Lerp(grass, rock, k * (1.2f - normal.Y));
        });
        // In tiles: the view sees a part of the valley at a time, and its pictures are drawn a
        // slice at a time (a few tiles a frame).
        ground.Tiled = true;
        var g = world.CreateObject("BackdropGround");
        MeshRenderer.AddTo(g, ground, new Material(Color.White, "backdrop-ground"));

        var trees = new MeshBuilder();
        for (int i = 0; i < 140; i++)
        {
            float a = (float)(rnd.NextDouble() * Math.PI * 2), d = 35 + (float)rnd.NextDouble() * 55;
            var p = new Vector3(MathF.Cos(a) * d, 0, MathF.Sin(a) * d);
            p.Y = HeightAt(heights, n, origin, p);
            float h = 5 + (float)rnd.NextDouble() * 6;
            trees.Color = new Color(0.35f, 0.24f, 0.14f);
            trees.AddCylinder(p + new Vector3(0, h * 0.2f, 0), 0.3f, h * 0.4f, 6);
            trees.Color = rnd.Next(3) == 0 ? new Color(0.72f, 0.42f, 0.15f) : new Color(0.16f, 0.36f, 0.18f);
            trees.AddCone(p + new Vector3(0, h * 0.65f, 0), h * 0.28f, h * 0.75f, 7);
        }
        for (int i = 0; i < 40; i++)
        {
            float a = (float)(rnd.NextDouble() * Math.PI * 2), d = 10 + (float)rnd.NextDouble() * 70;
            var p = new Vector3(MathF.Cos(a) * d, 0, MathF.Sin(a) * d);
            p.Y = HeightAt(heights, n, origin, p);
            trees.Color = new Color(0.5f, 0.48f, 0.44f);
            trees.AddSphere(p, 0.6f + (float)rnd.NextDouble() * 1.4f, 6, 4);
        }
        var t = world.CreateObject("BackdropTrees");
        var treeMesh = trees.ToMesh("backdrop-trees");
        treeMesh.Tiled = true;
        MeshRenderer.AddTo(t, treeMesh, new Material(Color.White, "backdrop-trees"));

        var sun = world.CreateObject("Sun");
        sun.AddComponent<Light>();

        var cam = world.CreateObject("BackdropCamera");
        cam.Tag = "MainCamera";
        var c = cam.AddComponent<Camera>();
        c.FieldOfView = 55;
        c.FarClipPlane = 400;
        // The view turns a few degrees a second: thirty pictures a second turn it as smoothly
        // as the frames would, and a fast screen does not draw the landscape again each frame.
        c.RedrawInterval = 1f / 30;
        c.CullingMask = Layers.AllLayers & ~Layers.Mask(MainMenuScene.ShopLayer);
        var orbit = cam.AddComponent<BackdropOrbit>();
        orbit.Radius = 70;
        orbit.Height = 22;
    }

    static float HeightAt(float[] h, int n, Vector3 origin, Vector3 p)
    {
        int x = Math.Clamp((int)((p.X - origin.X) / CellSize), 0, n - 1);
        int z = Math.Clamp((int)((p.Z - origin.Z) / CellSize), 0, n - 1);
        return h[z * n + x];
    }
}
