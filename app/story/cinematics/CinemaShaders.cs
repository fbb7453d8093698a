using Platform.Rendering;

namespace App.Scenes.Cinema;

/// <summary>
/// The cinema box's two shaders and its mesh. The box ("Cinema/Box") is drawn inside out in "_BackColor": the frame
/// around the shot. The shatter ("Cinema/Shatter") covers the shot in "_BackColor" as its "_Alpha" falls from 1 (the
/// scene shows) to 0 (covered), drawn on both sides: in a window the cover forms shard by shard, and as "_Alpha" rises
/// again it breaks into shards that shrink away. Both sit in the overlay queue, over the world.
/// </summary>
public static class CinemaShaders
{
    public const string BoxShader = "Cinema/Box";
    public const string ShatterShader = "Cinema/Shatter";
    public const string BackColorProperty = "_BackColor";
    public const string AlphaProperty = ShaderLibrary.AlphaProperty;

    /// <summary>A unit box open on its −Z side, the side the viewer inside it looks out through.</summary>
    public const string FrameMeshName = "CinemaFrame";

    private static readonly Lock Gate = new();

    /// <summary>Registers both schemas once per process.</summary>
    public static void Register()
    {
        lock (Gate)
        {
            if (ShaderLibrary.IsRegistered(BoxShader))
            {
                return;
            }

            ShaderLibrary.Register(new ShaderSchema(BoxShader, [ShaderProperty.Color(BackColorProperty, Color.Black)], renderQueue: Material.OverlayQueue)
            {
                CullMode = CullMode.Front,
                SurfaceColor = static s => s.GetColor(BackColorProperty),
            });
            ShaderLibrary.Register(new ShaderSchema(ShatterShader, [ShaderProperty.Color(BackColorProperty, Color.Black), ShaderProperty.Float(AlphaProperty, 1f)], renderQueue: Material.OverlayQueue)
            {
                CullMode = CullMode.Off,
                Look = SurfaceLook.Shards,
                SurfaceColor = static s =>
                {
                    var back = s.GetColor(BackColorProperty);
                    return back with { A = back.A * (1f - Math.Clamp(s.GetFloat(AlphaProperty), 0f, 1f)) };
                },
            });
        }
    }

    /// <summary>The frame mesh: the unit box without the faces on its −Z side.</summary>
    public static Mesh FrameMesh()
    {
        var box = Mesh.Box;
        var kept = new List<int>(box.Indices.Length);
        for (var i = 0; i < box.Indices.Length; i += 3)
        {
            var a = box.Indices[i];
            var b = box.Indices[i + 1];
            var c = box.Indices[i + 2];
            if (box.Vertices[a].Z < -0.49f && box.Vertices[b].Z < -0.49f && box.Vertices[c].Z < -0.49f)
            {
                continue;
            }

            kept.Add(a);
            kept.Add(b);
            kept.Add(c);
        }

        return Mesh.Create(FrameMeshName, box.Vertices, [.. kept], box.Normals, box.Uvs);
    }
}
