/*
 * Reads prefab fields whose text names something else, and fields whose JSON is handed to a
 * serializer contract. References are resolved to indexes within the prefab, because the objects
 * of a copy do not exist yet, and become reference slots. Assets, prefabs, materials, meshes,
 * sounds and contract data are loaded during the read and kept in constant slots. Bad input is
 * reported through the reader, so that the message can point at the place in the file.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Platform.Audio;
using Platform.Engine;
using Platform.Rendering;

namespace Platform.Assets;

// The kinds whose values point elsewhere: objects of the same prefab, other files, registered meshes.
public static partial class PrefabValue
{
    /// <summary>
    /// Both keys must stay compile-time constants, because the key check in ReferenceValue uses
    /// them as patterns.
    /// </summary>
    private const string PathKey = "path";
    private const string ComponentKey = "component";

    private sealed class ReferenceValue<T> : PrefabValue<T?>
        where T : class
    {
        /// <summary>
        /// One instance per T is enough, since reading keeps no state in it.
        /// </summary>
        public static readonly ReferenceValue<T> Instance = new();

        private static readonly PrefabSlot<T?> Null = new ConstantSlot<T?>(null);

        public override string Expected => typeof(T) == typeof(GameObject) || typeof(T) == typeof(Transform)
            ? "a path to an object of this prefab (\"\" for its root), or null"
            : $"a path to an object of this prefab with a {typeof(T).Name}, or {{ \"path\": ..., \"component\": \"Type\" }}, or null";

        internal override PrefabSlot<T?> Read(PrefabJsonNode node, PrefabReader reader)
        {
            // Comes before the look at the node's kind, so without an object table even a written
            // null is refused.
            if (reader.Objects is not { } objects)
            {
                throw reader.Error(node, "references to objects cannot be used here");
            }

            string path;
            PrefabJsonNode? componentNode = null;
            switch (node.Kind)
            {
                case PrefabJsonKind.Null:
                    return Null;
                case PrefabJsonKind.String:
                    path = node.Text!;
                    break;
                case PrefabJsonKind.Object:
                    // Unknown keys are refused first, so a misspelt "path" is reported at its own
                    // offset and not as a missing path.
                    foreach (var p in node.Properties)
                    {
                        if (p.Name is not (PathKey or ComponentKey))
                        {
                            throw reader.Error(p.Offset, $"a reference has only \"{PathKey}\" and \"{ComponentKey}\", not \"{p.Name}\"");
                        }
                    }

                    // ReadText would not do here: it refuses empty text, while "" is the valid
                    // path of the root. The error points at the wrong value if there is one, else
                    // at the whole reference.
                    path = node.Find(PathKey) is { Value: { Kind: PrefabJsonKind.String } pathNode } ? pathNode.Text! : throw reader.Expected(node.Find(PathKey)?.Value ?? node, "a \"path\" of text");
                    componentNode = node.Find(ComponentKey)?.Value;
                    break;
                default:
                    throw reader.Expected(node, Expected);
            }

            var index = objects.Resolve(path, 0, out var problem);
            // A negative index means the path led nowhere, and only then is the problem text
            // relied on.
            if (index < 0)
            {
                throw reader.Error(node, problem!);
            }

            var target = objects.Objects[index];
            var wanted = componentNode is null ? null : ReadText(componentNode, reader, "a component type name");
            // The pattern covers both null and "Transform", so a Transform field comes here with
            // no component named or with exactly that one. With another name it goes on to the
            // component search below.
            if (typeof(T) == typeof(GameObject) || (typeof(T) == typeof(Transform) && wanted is null or nameof(Transform)))
            {
                if (wanted is not null && typeof(T) == typeof(GameObject))
                {
                    throw reader.Error(componentNode!, "this field takes an object, not a component");
                }

                // The second argument is either one of these two markers or, as in the loop below,
                // an index into the prefab's component table.
                return new ReferenceSlot<T>(index, typeof(T) == typeof(GameObject) ? ReferenceSlot<T>.ObjectItself : ReferenceSlot<T>.ItsTransform);
            }

            // Tells two failures apart: the object lacks the wanted type, or has it but it does
            // not fit T.
            var named = false;
            foreach (var c in target.Components)
            {
                var kind = objects.Components[c].Kind;
                if (wanted is not null && kind.Name != wanted)
                {
                    continue;
                }

                named = true;
                // The first fitting component in the object's order wins, so reordering components
                // can change what a reference without a type name points to.
                if (typeof(T).IsAssignableFrom(kind.Type))
                {
                    return new ReferenceSlot<T>(index, c);
                }
            }

            // An object may hold several components of one kind; the message names each kind once.
            var has = PrefabNames.List(target.Components.Select(c => objects.Components[c].Kind.Name).Distinct());
            throw reader.Error(node, wanted is null
                ? $"'{target.Path}' has no component that is a {typeof(T).Name} (it has: {has})"
                : named
                    ? $"the {wanted} of '{target.Path}' is not a {typeof(T).Name}"
                    : $"'{target.Path}' has no {wanted} (it has: {has})");
        }
    }

    private sealed class AssetValue<T> : PrefabValue<T>
        where T : class
    {
        public static readonly AssetValue<T> Instance = new();

        public override string Expected => $"the address of a {typeof(T).Name} asset";

        /// <summary>
        /// There is no catch here, so a failure inside LoadDependency reaches the caller as it was
        /// thrown.
        /// </summary>
        internal override PrefabSlot<T> Read(PrefabJsonNode node, PrefabReader reader)
            => new ConstantSlot<T>(reader.Library.LoadDependency<T>(ReadText(node, reader, Expected), node, reader));
    }

    private sealed class PrefabReferenceValue : PrefabValue<GameObjectTemplate>
    {
        public override string Expected => "the address of a prefab";

        /// <summary>
        /// The slot holds the loaded template itself; nothing is instantiated by reading the field.
        /// </summary>
        internal override PrefabSlot<GameObjectTemplate> Read(PrefabJsonNode node, PrefabReader reader)
            => new ConstantSlot<GameObjectTemplate>(reader.Library.LoadPrefab(ReadText(node, reader, Expected), node, reader));
    }

    private sealed class MaterialValue : PrefabValue<Material>
    {
        public override string Expected => "a material { \"color\": ..., ... } or the address of a material file";

        /// <summary>
        /// The JSON kind picks the source: an object is read in place, text is loaded as a file.
        /// Null is an error, unlike in a reference.
        /// </summary>
        internal override PrefabSlot<Material> Read(PrefabJsonNode node, PrefabReader reader) => node.Kind switch
        {
            PrefabJsonKind.Object => new ConstantSlot<Material>(PrefabMaterials.Read(node, reader, reader.ObjectPath ?? reader.Address)),
            PrefabJsonKind.String => new ConstantSlot<Material>(reader.Library.LoadDependency<Material>(ReadText(node, reader, Expected), node, reader)),
            _ => throw reader.Expected(node, Expected),
        };
    }

    private sealed class MeshValue : PrefabValue<Mesh>
    {
        public override string Expected => "the name of a mesh, or the address of a mesh file (\"meshes/props/lantern\", \"meshes/props/lantern#Glass\")";

        internal override PrefabSlot<Mesh> Read(PrefabJsonNode node, PrefabReader reader)
        {
            var name = ReadText(node, reader, Expected);
            var types = reader.Library.Types;
            // Registered names go first, so text is treated as a file address only if it matches
            // none of them.
            if (types.TryGetMesh(name, out var mesh))
            {
                return new ConstantSlot<Mesh>(mesh.Value);
            }

            // A file's address is a path; the registered meshes' names never hold a '/'.
            if (!name.Contains('/', StringComparison.Ordinal))
            {
                throw reader.Error(node, $"there is no mesh \"{name}\"{PrefabNames.Among("meshes", name, types.MeshNames)}");
            }

            var (address, meshName) = MeshFile.SplitName(name);
            // Stays outside the try: only a mesh name missing from the loaded file is translated
            // below.
            var file = reader.Library.LoadDependency<MeshFile>(address, node, reader);
            try
            {
                return new ConstantSlot<Mesh>(file.Get(meshName));
            }
            catch (KeyNotFoundException e)
            {
                throw reader.Error(node, e.Message, e);
            }
        }
    }

    private sealed class AudioClipValue : PrefabValue<AudioClip>
    {
        public override string Expected => "the address of a WAV file (without \".wav\")";

        internal override PrefabSlot<AudioClip> Read(PrefabJsonNode node, PrefabReader reader)
        {
            var address = ReadText(node, reader, Expected);
            try
            {
                AssetAddress.Validate(address, $"'{address}'");
                // The extension is added after validation: "sounds/door" loads "sounds/door.wav",
                // and writing the extension in the prefab would double it.
                return new ConstantSlot<AudioClip>(reader.Library.Engine.Audio.LoadClip(address + ".wav"));
            }
            catch (Exception e) when (e is IOException or ArgumentException or InvalidDataException or NotSupportedException or UnauthorizedAccessException)
            {
                throw reader.Error(node, $"the sound '{address}' cannot be loaded: {PrefabNames.Reason(e)}", e);
            }
        }
    }

    private sealed class DataValue<T> : PrefabValue<T>
    {
        private readonly JsonTypeInfo<T> _info;

        public DataValue(JsonTypeInfo<T> info) => _info = info;

        public override string Expected => $"a {_info.Type.Name}";

        internal override PrefabSlot<T> Read(PrefabJsonNode node, PrefabReader reader)
        {
            // Must precede deserializing, which could silently drop a misspelt key.
            CheckKeys(node, _info, reader, string.Empty);
            // The contract parses the node's original bytes, with the same reader options as the
            // whole document, so both accept the same syntax.
            var bytes = reader.Document.Bytes.Slice(node.Start, node.End - node.Start);
            var json = new Utf8JsonReader(bytes.Span, PrefabJsonDocument.ReaderOptions);
            T? value;
            try
            {
                value = JsonSerializer.Deserialize(ref json, _info);
            }
            catch (JsonException e)
            {
                var (line, position) = reader.Document.Locate(node.Start);
                var relativeLine = (int)(e.LineNumber ?? 0);
                var site = reader.SiteOf(node.Start) with
                {
                    Line = line + relativeLine,
                    Position = (relativeLine == 0 ? position : 1) + (int)(e.BytePositionInLine ?? 0),
                };
                // The site already carries the line, so the description leaves it out.
                throw new PrefabFormatException(site, Storage.JsonErrors.Describe(e, withLine: false), e);
            }

            // A null result passes only if the file wrote null; a contract that yields null for
            // other JSON is reported as a mismatch.
            return value is null && node.Kind != PrefabJsonKind.Null ? throw reader.Expected(node, Expected) : new ConstantSlot<T>(value!);
        }

        // The contract's own reading lets unknown keys pass unless its context says otherwise; a misspelt key in a
        // hand-written file should not.
        private static void CheckKeys(PrefabJsonNode node, JsonTypeInfo info, PrefabReader reader, string at)
        {
            if (JsonContractKeys.FindUnknown(node, info, at) is { } unknown)
            {
                // The error is built while the reader's field is extended by the key's place
                // inside the value, so the message names the nested spot; InField returns it and
                // it is thrown here.
                throw reader.InField(reader.Field + unknown.At, () => reader.Error(unknown.Offset, unknown.Problem));
            }
        }
    }
}
