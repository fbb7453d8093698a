using System.Buffers.Binary;
using System.Text;
using App.Systems.Telemetries;

namespace App.Tests.Startup.Boot;

/// <summary>Reads a telemetry buffer back in the wire format, so tests check bytes rather than the writer's own code.</summary>
internal sealed class TelemetryReader
{
    private readonly byte[] _data;
    private int _at;

    public TelemetryReader(byte[] data) => _data = data;

    public bool AtEnd => _at == _data.Length;

    public (string Magic, byte Version, string UserId, string AppVersion, string Build) ReadHeader()
    {
        var magic = Encoding.ASCII.GetString(_data, _at, 4);
        _at += 4;
        return (magic, ReadByte(), ReadString(), ReadString(), ReadString());
    }

    public byte ReadByte() => _data[_at++];

    public int ReadInt()
    {
        var value = BinaryPrimitives.ReadInt32LittleEndian(_data.AsSpan(_at, 4));
        _at += 4;
        return value;
    }

    public float ReadFloat() => BitConverter.Int32BitsToSingle(ReadInt());

    public string ReadString()
    {
        var length = ReadInt();
        var text = Encoding.UTF8.GetString(_data, _at, length);
        _at += length;
        return text;
    }

    /// <summary>One record: its kind, its time and its payload values in order.</summary>
    public (MessageType Type, float Time, object[] Payload) ReadRecord()
    {
        var type = (MessageType)ReadByte();
        var time = ReadFloat();
        object[] payload = type switch
        {
            MessageType.SceneChanged or MessageType.UltimateAbility => [ReadString()],
            MessageType.WriteFPS => [ReadFloat()],
            MessageType.PosRot => [ReadFloat(), ReadFloat(), ReadFloat(), ReadFloat(), ReadFloat(), ReadFloat()],
            MessageType.EnemyAttack or MessageType.EnemyHit or MessageType.PlayerHit => [ReadString(), ReadInt()],
            MessageType.PlayerAttack or MessageType.HpChanged => [ReadInt()],
            MessageType.Blink or MessageType.Reload => [ReadInt(), ReadInt()],
            MessageType.Guard => [ReadInt(), ReadInt(), ReadInt()],
            MessageType.Parry => [ReadInt(), ReadInt(), ReadInt(), ReadString()],
            MessageType.GrantEnchant or MessageType.UnGrantEnchant => [ReadString(), ReadByte()],
            _ => throw new InvalidDataException($"Unexpected record type {type} at byte {_at - 5}."),
        };
        return (type, time, payload);
    }

    public List<(MessageType Type, float Time, object[] Payload)> ReadAllRecords()
    {
        var records = new List<(MessageType, float, object[])>();
        while (!AtEnd)
        {
            records.Add(ReadRecord());
        }

        return records;
    }
}
