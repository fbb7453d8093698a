using Platform.Audio;
using Platform.BehaviourTrees;
using Platform.Physics;
using Platform.Rendering;

namespace Platform.Assets;

/// <summary>The engine's own component types, as prefab files name them. One registration per type.</summary>
internal static class PlatformPrefabTypes
{
    public static void Register(PrefabTypes types)
    {
        types.Add<MeshRenderer>("MeshRenderer", static f => f
            .Mesh("mesh", static (c, v) => c.Mesh = v)
            .Material("material", static (c, v) => c.SharedMaterial = v));
        types.Add<Light>("Light", static f => f
            .Color("color", static (c, v) => c.Color = v)
            .Float("intensity", static (c, v) => c.Intensity = v));
        types.Add<TextMesh>("TextMesh", static f => f
            .String("text", static (c, v) => c.Text = v)
            .Float("fontSize", static (c, v) => c.FontSize = v)
            .Float("pixelsPerUnit", static (c, v) => c.PixelsPerUnit = v)
            .Color("color", static (c, v) => c.Color = v)
            .Enum<TextAlignment>("alignment", static (c, v) => c.Alignment = v));
        types.Add<LineRenderer>("LineRenderer", static f => f
            .Field("points", PrefabValue.ArrayOf(PrefabValue.Vector3), static (c, v) =>
            {
                c.PositionCount = v.Length;
                for (var i = 0; i < v.Length; i++)
                {
                    c.SetPosition(i, v[i]);
                }
            })
            .Float("width", static (c, v) => c.Width = v)
            .Color("color", static (c, v) => c.Color = v)
            .Bool("worldSpace", static (c, v) => c.UseWorldSpace = v));
        types.Add<BoxCollider>("BoxCollider", static f => f
            .Vector3("center", static (c, v) => c.Center = v)
            .Vector3("size", static (c, v) => c.Size = v)
            .Bool("isTrigger", static (c, v) => c.IsTrigger = v));
        types.Add<SphereCollider>("SphereCollider", static f => f
            .Vector3("center", static (c, v) => c.Center = v)
            .Float("radius", static (c, v) => c.Radius = v)
            .Bool("isTrigger", static (c, v) => c.IsTrigger = v));
        types.Add<CapsuleCollider>("CapsuleCollider", static f => f
            .Vector3("center", static (c, v) => c.Center = v)
            .Float("radius", static (c, v) => c.Radius = v)
            .Float("height", static (c, v) => c.Height = v)
            .Enum<CapsuleDirection>("direction", static (c, v) => c.Direction = v)
            .Bool("isTrigger", static (c, v) => c.IsTrigger = v));
        types.Add<Rigidbody>("Rigidbody", static f => f
            .Float("mass", static (c, v) => c.Mass = v)
            .Float("drag", static (c, v) => c.Drag = v)
            .Float("angularDrag", static (c, v) => c.AngularDrag = v)
            .Bool("useGravity", static (c, v) => c.UseGravity = v)
            .Bool("isKinematic", static (c, v) => c.IsKinematic = v));

        // The far distance first, bringing the near one within it, so that the two can be given in any order.
        types.Add<AudioSource>("AudioSource", static f => f
            .AudioClip("clip", static (c, v) => c.Player.SetClip(v))
            .Float("volume", static (c, v) => c.Volume = v)
            .Float("pitch", static (c, v) => c.Player.Pitch = v)
            .Bool("loop", static (c, v) => c.Player.SetLoop(v))
            .Bool("spatial", static (c, v) => c.Use3DPositioning = v)
            .Float("maxDistance", static (c, v) =>
            {
                c.MinDistance = Math.Min(c.MinDistance, Math.Max(v, 0f));
                c.MaxDistance = v;
            })
            .Float("minDistance", static (c, v) => c.MinDistance = v));
        types.Add<BehaviourTree>();
    }
}
