namespace Platform.Assets;

/// <summary>
/// The kinds of one family of records a prefab field may hold, each under the name files write in its "kind" key,
/// with its own fields: the commands of a scenario sequence, say. Describe the kinds before the first file loads;
/// a kind's fields may hold values of the same family (a group of commands).
/// </summary>
/// <typeparam name="TBase">What every kind is.</typeparam>
public sealed class PrefabVariants<TBase>
    where TBase : class
{
    /// <summary>The key that names the kind of a record.</summary>
    public const string KindKey = "kind";

    private readonly Dictionary<string, Variant> _variants = new(StringComparer.Ordinal);

    /// <param name="what">What one record is, for messages: "a command".</param>
    public PrefabVariants(string what)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(what);
        What = what;
    }

    public string What { get; }

    public IReadOnlyCollection<string> KindNames => _variants.Keys;

    /// <summary>Adds the kind <paramref name="kind"/>: a new <typeparamref name="T"/> per copy, with the fields <paramref name="describe"/> lists.</summary>
    public PrefabVariants<TBase> Add<T>(string kind, Func<T> create, Action<PrefabFields<T>> describe)
        where T : class, TBase
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(kind);
        ArgumentNullException.ThrowIfNull(create);
        ArgumentNullException.ThrowIfNull(describe);
        var fields = new PrefabFields<T>();
        describe(fields);
        if (fields.Definitions.ContainsKey(KindKey))
        {
            throw new ArgumentException($"'{KindKey}' names the kind of every {What} and cannot be a field of '{kind}'.", nameof(describe));
        }

        if (!_variants.TryAdd(kind, new Variant(kind, create, fields.Definitions)))
        {
            throw new InvalidOperationException($"The kind '{kind}' of {What} is described twice.");
        }

        return this;
    }

    internal bool TryGet(string kind, out Variant variant) => _variants.TryGetValue(kind, out variant!);

    internal sealed class Variant(string name, Func<TBase> create, IReadOnlyDictionary<string, PrefabFieldDefinition> fields)
    {
        public string Name { get; } = name;

        public Func<TBase> Create { get; } = create;

        public IReadOnlyDictionary<string, PrefabFieldDefinition> Fields { get; } = fields;
    }
}

// A record of one of several kinds, read as { "kind": "Name", ...its fields }.
public static partial class PrefabValue
{
    /// <summary>
    /// One record of the family <paramref name="variants"/> describes: <c>{ "kind": "Label", "labelName": "Start" }</c>.
    /// Every copy of the prefab gets its own record, with references into that copy. Null and a missing kind are errors.
    /// </summary>
    public static PrefabValue<TBase> OneOf<TBase>(PrefabVariants<TBase> variants)
        where TBase : class
    {
        ArgumentNullException.ThrowIfNull(variants);
        return new VariantValue<TBase>(variants);
    }

    /// <summary>A record of fields written in place, <c>{ "jumpToLabelName": "Start" }</c>; each copy gets its own, with references into that copy.</summary>
    /// <param name="what">What the record is, for messages: "a jump".</param>
    public static PrefabValue<T> Record<T>(string what, Func<T> create, Action<PrefabFields<T>> describe)
        where T : class
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(what);
        ArgumentNullException.ThrowIfNull(create);
        ArgumentNullException.ThrowIfNull(describe);
        return new RecordValue<T>(what, create, describe);
    }

    private sealed class VariantValue<TBase> : PrefabValue<TBase>
        where TBase : class
    {
        private readonly PrefabVariants<TBase> _variants;

        public VariantValue(PrefabVariants<TBase> variants) => _variants = variants;

        public override string Expected => $"{_variants.What} {{ \"{PrefabVariants<TBase>.KindKey}\": ..., ... }}";

        internal override PrefabSlot<TBase> Read(PrefabJsonNode node, PrefabReader reader)
        {
            if (node.Kind != PrefabJsonKind.Object)
            {
                throw reader.Expected(node, Expected);
            }

            var kindKey = PrefabVariants<TBase>.KindKey;
            var kindNode = node.Find(kindKey)?.Value ?? throw reader.Error(node, $"{_variants.What} needs a \"{kindKey}\" ({PrefabNames.List(_variants.KindNames)})");
            var kind = ReadText(kindNode, reader, $"the {kindKey} of {_variants.What}");
            if (!_variants.TryGet(kind, out var variant))
            {
                throw reader.Error(kindNode, $"there is no {kindKey} \"{kind}\" of {_variants.What}{PrefabNames.Among("the kinds", kind, _variants.KindNames)}");
            }

            return ReadRecord(node, reader, variant.Fields, variant.Create, kindKey, $"a {kind}");
        }
    }

    private sealed class RecordValue<T> : PrefabValue<T>
        where T : class
    {
        private readonly string _what;
        private readonly Func<T> _create;
        private readonly IReadOnlyDictionary<string, PrefabFieldDefinition> _fields;

        public RecordValue(string what, Func<T> create, Action<PrefabFields<T>> describe)
        {
            _what = what;
            _create = create;
            var fields = new PrefabFields<T>();
            describe(fields);
            _fields = fields.Definitions;
        }

        public override string Expected => $"{_what} {{ ... }}";

        internal override PrefabSlot<T> Read(PrefabJsonNode node, PrefabReader reader)
            => node.Kind == PrefabJsonKind.Object ? ReadRecord(node, reader, _fields, _create, null, _what) : throw reader.Expected(node, Expected);
    }

    // Every key but the skipped one is a field; the values are read now, set on each copy's new record in field order.
    private static VariantSlot<T> ReadRecord<T>(PrefabJsonNode node, PrefabReader reader, IReadOnlyDictionary<string, PrefabFieldDefinition> fields, Func<T> create, string? skippedKey, string what)
        where T : class
    {
        var field = reader.Field;
        var read = new List<(int Order, PrefabAssignment Assignment)>();
        foreach (var p in node.Properties)
        {
            if (p.Name == skippedKey)
            {
                continue;
            }

            if (!fields.TryGetValue(p.Name, out var definition))
            {
                throw reader.InField($"{field}.{p.Name}", () => reader.Error(p.Offset, $"{what} has no key \"{p.Name}\"{PrefabNames.Among("its keys", p.Name, fields.Keys)}"));
            }

            read.Add((definition.Order, reader.InField($"{field}.{p.Name}", () => definition.Read(p.Value, reader))));
        }

        return new VariantSlot<T>(create, [.. read.OrderBy(static r => r.Order).Select(static r => r.Assignment)]);
    }

    /// <summary>A new record for every copy, its fields set in their described order; a refused value names its own field.</summary>
    private sealed class VariantSlot<TBase> : PrefabSlot<TBase>
        where TBase : class
    {
        private readonly Func<TBase> _create;
        private readonly PrefabAssignment[] _assignments;

        public VariantSlot(Func<TBase> create, PrefabAssignment[] assignments)
        {
            _create = create;
            _assignments = assignments;
        }

        public override TBase Get(in PrefabBuildState state, int objectBase, int componentBase)
        {
            var record = _create();
            foreach (var assignment in _assignments)
            {
                try
                {
                    assignment.Apply(record, state, objectBase, componentBase);
                }
                catch (Exception e) when (e is ArgumentException or InvalidOperationException or FormatException)
                {
                    throw new PrefabFormatException(assignment.Site, PrefabNames.Reason(e), e);
                }
            }

            return record;
        }
    }
}
