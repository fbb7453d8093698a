namespace Platform.Assets;

/// <summary>Reads an object of constant fields (a material, level settings) straight onto a new value.</summary>
internal static class PrefabRecords
{
    /// <summary>Reads every key of <paramref name="node"/> as a field of <paramref name="target"/>, setting them in the table's order.</summary>
    /// <param name="what">What the object is, for messages: "a material".</param>
    public static T ReadInto<T>(PrefabJsonNode node, PrefabReader reader, IReadOnlyDictionary<string, PrefabFieldDefinition> fields, T target, string what)
        where T : class
    {
        if (node.Kind != PrefabJsonKind.Object)
        {
            throw reader.Expected(node, $"{what} {{ ... }}");
        }

        var field = reader.Field;
        var read = new List<(int Order, PrefabAssignment Assignment)>();
        foreach (var p in node.Properties)
        {
            reader.Field = field is null ? p.Name : $"{field}.{p.Name}";
            if (!fields.TryGetValue(p.Name, out var definition))
            {
                throw reader.Error(p.Offset, $"{what} has no key \"{p.Name}\"{PrefabNames.Among("its keys", p.Name, fields.Keys)}");
            }

            read.Add((definition.Order, definition.Read(p.Value, reader)));
        }

        reader.Field = field;
        foreach (var (_, assignment) in read.OrderBy(r => r.Order))
        {
            try
            {
                assignment.Apply(target, default, 0, 0);
            }
            catch (ArgumentException e)
            {
                throw new PrefabFormatException(assignment.Site, PrefabNames.Reason(e), e);
            }
        }

        return target;
    }

    /// <summary>A nested object of constant fields as a value kind: a new <typeparamref name="T"/> per read.</summary>
    public sealed class Value<T> : PrefabValue<T>
        where T : class
    {
        private readonly Func<T> _create;
        private readonly IReadOnlyDictionary<string, PrefabFieldDefinition> _fields;
        private readonly string _what;

        public Value(Func<T> create, Action<PrefabFields<T>> describe, string what)
        {
            _create = create;
            var fields = new PrefabFields<T>();
            describe(fields);
            _fields = fields.Definitions;
            _what = what;
        }

        public override string Expected => $"{_what} {{ ... }}";

        internal override PrefabSlot<T> Read(PrefabJsonNode node, PrefabReader reader)
            => new ConstantSlot<T>(ReadInto(node, reader, _fields, _create(), _what));
    }
}
