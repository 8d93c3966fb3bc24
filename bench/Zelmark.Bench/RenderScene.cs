/*
 * Builds a fixed scene as a repeatable drawing load and keeps its units moving. Build sets up the
 * camera and ground, then adds this behaviour to a root object and calls Populate, which fills the
 * building positions and line pairs once. Place reads both tables to lay out the units, so it can
 * run only after they are filled. Each Update advances the clock and calls Place again.
 */
using System.Numerics;
using Zelmark.Engine;

namespace Zelmark.Bench;

/// <summary>
/// A heavy portrait scene for frame-cost measurements: a ground, 30 low-poly buildings with counters,
/// 60 ground ribbons between them and 2,000 small units moving along the ribbons through one instanced renderer.
/// </summary>
public sealed class RenderScene : Behaviour
{
    public const int Buildings = 30, Lines = 60, Units = 2000;
    static readonly Color[] camps =
    {
        new(0.62f, 0.64f, 0.68f), new(0.22f, 0.52f, 0.95f), new(0.3f, 0.78f, 0.4f), new(0.96f, 0.76f, 0.2f), new(0.9f, 0.3f, 0.3f),
    };

    readonly Vector3[] spots = new Vector3[Buildings];
    readonly (int A, int B)[] pairs = new (int, int)[Lines];
    InstancedMeshRenderer units = null!;
    float clock;

    public static RenderScene Build()
    {
        var camGo = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.BackgroundColor = new Color(0.11f, 0.13f, 0.17f);
        cam.Transform.Position = new Vector3(0, 17.5f, -5.5f);
        cam.Transform.LookAt(new Vector3(0, 0, 0.6f));

        var ground = new SceneObject("ground");
        ground.Transform.LocalScale = new Vector3(11, 1, 19);
        ground.AddComponent<MeshFilter>().mesh = Primitives.Plane;
        ground.AddComponent<MeshRenderer>().sharedMaterial = new Material { Name = "ground", Color = new Color(0.34f, 0.37f, 0.42f) };

        var root = new SceneObject("scene");
        var s = root.AddComponent<RenderScene>();
        s.Populate();
        return s;
    }

    void Populate()
    {
        var mats = new Material[camps.Length];
        for (int i = 0; i < camps.Length; i++) mats[i] = new Material { Name = "camp" + i, Color = camps[i] };
        var shapes = new[] { Primitives.Cylinder, Primitives.HexagonalPrism, Primitives.TriangularPrism, Primitives.Cube, Primitives.Cone };
        for (int i = 0; i < Buildings; i++)
        {
            // Five columns, five shapes and five colours, so each column has one shape and one
            // colour.
            int col = i % 5, row = i / 5;
            var p = new Vector3(-4f + col * 2f + (row % 2) * 0.5f, 0, -6.5f + row * 2.6f);
            spots[i] = p;
            var b = new SceneObject("build" + i);
            b.Transform.Position = p + new Vector3(0, 0.35f, 0);
            b.Transform.LocalScale = new Vector3(0.9f, 0.7f, 0.9f);
            b.AddComponent<MeshFilter>().mesh = shapes[i % shapes.Length];
            b.AddComponent<MeshRenderer>().sharedMaterial = mats[i % camps.Length];
            // Attached to the scene root, not the building, so the building's uneven scale does
            // not stretch the text.
            var label = new SceneObject("count", Transform);
            label.Transform.Position = p + new Vector3(0, 1.1f, 0);
            var t = label.AddComponent<TextMesh>();
            t.text = (10 + i * 7).ToString();
            t.characterSize = 0.42f;
            t.outlineWidth = 0.08f;
        }
        for (int i = 0; i < Lines; i++)
        {
            int a = i % Buildings, b = (a + 1 + i / Buildings * 5) % Buildings;
            pairs[i] = (a, b);
            var go = new SceneObject("line" + i, Transform);
            var lr = go.AddComponent<LineRenderer>();
            lr.positionCount = 2;
            lr.SetPosition(0, spots[a]); lr.SetPosition(1, spots[b]);
            lr.startWidth = lr.endWidth = 0.18f;
            // Skips the first colour; Place uses the same expression, so units match their line.
            var c = camps[1 + a % 4];
            lr.startColor = c.WithAlpha(0.9f); lr.endColor = c.WithAlpha(0.5f);
            lr.flatOnGround = true;
        }
        var u = new SceneObject("units", Transform);
        units = u.AddComponent<InstancedMeshRenderer>();
        units.mesh = Primitives.MakeSphere(0.5f, 8, 6);
        units.sharedMaterial = new Material { Name = "units" };
        Place();
    }

    void Place()
    {
        // Without this the list would grow by 2,000 units a frame.
        units.Clear();
        for (int i = 0; i < Units; i++)
        {
            var (a, b) = pairs[i % Lines];
            float t = ((i / Lines) / (float)(Units / Lines) + clock * 0.15f) % 1f;
            var p = Vector3.Lerp(spots[a], spots[b], t) + new Vector3(0, 0.12f, 0);
            units.Add(p, 0.2f, camps[1 + a % 4]);
        }
    }

    protected override void Update()
    {
        clock += Time.DeltaTime;
        Place();
    }
}
