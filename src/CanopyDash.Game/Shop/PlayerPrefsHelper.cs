using System.Buffers.Binary;
using System.Text;
using System.Text.Unicode;
using CanopyDash.Engine.Diagnostics;
using CanopyDash.Engine.Settings;

namespace CanopyDash.Game.Shop;

/// <summary>
/// The stored form of the shop's character list: a small binary format of our own in base64 text.
/// The reader can only ever produce a character list; it checks every count, length and field name
/// before it allocates, so a stored value from anywhere yields either the list or none.
/// <code>
/// "CDCL"  magic, 4 ASCII bytes
/// 0x02    format version (0x01: the same without the checksum, still read)
/// count   uint16, little endian, 1 .. MaxCharacters
/// count times a record:
///   0x07  field count
///   7 times: name length (1 byte), name (ASCII), kind (1 string, 2 int32, 3 bool), value
///     string: uint16 byte length (at most MaxStringBytes), UTF-8 bytes
///     int32:  4 bytes, little endian
///     bool:   1 byte, 0 or 1
/// crc     uint32, little endian: CRC-32 of every byte before it (version 2 only)
/// then only zero bytes (older values were stored with their buffer's unused tail)
/// </code>
/// The fields come in the record's order: ID, name, cost, unlocked, selected, meshName, idleAnimName.
/// The checksum makes a damaged value fail as a whole: without it a changed letter or price still
/// read as a valid list, just another one.
/// </summary>
public static class PlayerPrefsHelper
{
    public const int MaxCharacters = 64;
    public const int MaxStringBytes = 256;
    /// <summary>Longest stored text read at all: a full list of longest strings fits well within it.</summary>
    public const int MaxTextLength = 256 * 1024;

    private const byte Version = 2;
    private const byte VersionWithoutChecksum = 1;
    private const byte KindString = 1, KindInt = 2, KindBool = 3;
    private static readonly byte[] Magic = "CDCL"u8.ToArray();
    private static readonly (string Name, byte Kind)[] Fields =
    {
        ("ID", KindString), ("name", KindString), ("cost", KindInt), ("unlocked", KindBool),
        ("selected", KindBool), ("meshName", KindString), ("idleAnimName", KindString),
    };
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    /// <summary>The text form of a character list. Strings longer than the format allows are refused.</summary>
    public static string ObjectToStr(List<ShopWindow.Character> _saveMe)
    {
        ArgumentNullException.ThrowIfNull(_saveMe);
        if (WriteProblem(_saveMe) is { } problem) throw new ArgumentException(problem);
        var buffer = new MemoryStream();
        buffer.Write(Magic);
        buffer.WriteByte(Version);
        WriteUInt16(buffer, _saveMe.Count);
        Span<byte> cost = stackalloc byte[4];
        foreach (var c in _saveMe)
        {
            buffer.WriteByte((byte)Fields.Length);
            WriteString(buffer, 0, c.ID);
            WriteString(buffer, 1, c.name);
            WriteName(buffer, 2);
            BinaryPrimitives.WriteInt32LittleEndian(cost, c.cost);
            buffer.Write(cost);
            WriteName(buffer, 3);
            buffer.WriteByte(c.unlocked ? (byte)1 : (byte)0);
            WriteName(buffer, 4);
            buffer.WriteByte(c.selected ? (byte)1 : (byte)0);
            WriteString(buffer, 5, c.meshName);
            WriteString(buffer, 6, c.idleAnimName);
        }
        BinaryPrimitives.WriteUInt32LittleEndian(cost, Crc32.Compute(buffer.GetBuffer().AsSpan(0, (int)buffer.Length)));
        buffer.Write(cost);
        // Only the written bytes: the buffer's spare capacity is not part of the value.
        return Convert.ToBase64String(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>
    /// The character list that <paramref name="_data"/> encodes, or none. Absent or empty text gives none
    /// silently; anything else that is not a valid list gives none and one line in <paramref name="log"/>.
    /// </summary>
    public static List<ShopWindow.Character>? StrToObject(string? _data, Log? log = null)
    {
        var list = StrToObject(_data, out string? problem);
        if (problem != null) log?.Warn($"Stored character list is unreadable: {problem}.");
        return list;
    }

    /// <summary>
    /// The character list that <paramref name="_data"/> encodes, or none with the reason in
    /// <paramref name="problem"/> (null for absent or empty text), for callers that log it their own way.
    /// </summary>
    public static List<ShopWindow.Character>? StrToObject(string? _data, out string? problem)
    {
        problem = null;
        if (string.IsNullOrEmpty(_data)) return null;
        problem = TryDecode(_data, out var list);
        return problem == null ? list : null;
    }

    private static string? TryDecode(string text, out List<ShopWindow.Character>? list)
    {
        list = null;
        if (text.Length > MaxTextLength) return $"{text.Length} characters of text is more than a list can take";
        // Decode into a buffer sized from the text: at most 3/4 of its length, so no input can ask for more.
        byte[] bytes = new byte[text.Length / 4 * 3 + 3];
        if (!Convert.TryFromBase64String(text, bytes, out int length)) return "the text is not base64";
        var reader = new Reader(bytes.AsSpan(0, length));
        for (int i = 0; i < Magic.Length; i++)
            if (!reader.Byte(out byte b) || b != Magic[i]) return "it is not a character list";
        if (!reader.Byte(out byte version) || (version != Version && version != VersionWithoutChecksum)) return $"format version {version} is unknown";
        if (!reader.UInt16(out int count)) return "it ends before its count";
        if (count < 1 || count > MaxCharacters) return $"{count} characters is not a list the shop can hold";

        var result = new List<ShopWindow.Character>(count);
        var ids = new HashSet<string>(StringComparer.Ordinal);
        for (int n = 0; n < count; n++)
        {
            if (!reader.Byte(out byte fieldCount) || fieldCount != Fields.Length) return $"record {n} has a wrong field count";
            var c = new ShopWindow.Character();
            for (int f = 0; f < Fields.Length; f++)
            {
                if (!reader.Name(Fields[f].Name, Fields[f].Kind)) return $"record {n} does not have the field {Fields[f].Name} where expected";
                switch (Fields[f].Kind)
                {
                    case KindString:
                        if (!reader.String(out string? s)) return $"record {n} has a bad {Fields[f].Name}";
                        if (f == 0) c.ID = s!;
                        else if (f == 1) c.name = s!;
                        else if (f == 5) c.meshName = s!;
                        else c.idleAnimName = s!;
                        break;
                    case KindInt:
                        if (!reader.Int32(out int v)) return $"record {n} ends inside {Fields[f].Name}";
                        c.cost = v;
                        break;
                    default:
                        if (!reader.Byte(out byte flag) || flag > 1) return $"record {n} has a bad {Fields[f].Name}";
                        if (f == 3) c.unlocked = flag == 1;
                        else c.selected = flag == 1;
                        break;
                }
            }
            // A card needs an identifier and a name; a negative price would pay the buyer.
            if (c.ID.Length == 0 || c.name.Length == 0) return $"record {n} lacks its ID or name";
            if (c.cost < 0) return $"record {n} has a negative cost";
            if (!ids.Add(c.ID)) return $"record {n} repeats the ID {c.ID}";
            result.Add(c);
        }
        if (version == Version)
        {
            uint expected = Crc32.Compute(bytes.AsSpan(0, reader.Position));
            if (!reader.UInt32(out uint crc)) return "it ends before its checksum";
            if (crc != expected) return "its checksum does not match: the value was damaged";
        }
        if (!reader.OnlyZerosLeft()) return "bytes follow the list";
        list = result;
        return null;
    }

    /// <summary>The text form of a character list, or null and the reason when the list does not fit the format.</summary>
    public static string? TryObjectToStr(List<ShopWindow.Character> list, out string? problem)
    {
        problem = WriteProblem(list);
        return problem == null ? ObjectToStr(list) : null;
    }

    /// <summary>Why the list cannot be written, or null when it can.</summary>
    private static string? WriteProblem(List<ShopWindow.Character> list)
    {
        if (list.Count > MaxCharacters) return $"at most {MaxCharacters} characters can be stored, not {list.Count}";
        foreach (var c in list)
        {
            if (TooLong(c.ID) || TooLong(c.name) || TooLong(c.meshName) || TooLong(c.idleAnimName))
                return $"a text of character \"{c.ID}\" is longer than {MaxStringBytes} bytes";
        }
        return null;
    }

    private static bool TooLong(string? value) => value != null && Encoding.UTF8.GetByteCount(value) > MaxStringBytes;

    private static void WriteName(MemoryStream buffer, int field)
    {
        var (name, kind) = Fields[field];
        buffer.WriteByte((byte)name.Length);
        buffer.Write(Encoding.ASCII.GetBytes(name));
        buffer.WriteByte(kind);
    }

    private static void WriteString(MemoryStream buffer, int field, string? value)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(value ?? "");
        if (bytes.Length > MaxStringBytes) throw new ArgumentException($"{Fields[field].Name} is longer than {MaxStringBytes} bytes.");
        WriteName(buffer, field);
        WriteUInt16(buffer, bytes.Length);
        buffer.Write(bytes);
    }

    private static void WriteUInt16(MemoryStream buffer, int value)
    {
        buffer.WriteByte((byte)(value & 0xFF));
        buffer.WriteByte((byte)(value >> 8));
    }

    /// <summary>Reads forwards through the bytes; every read says whether it fitted.</summary>
    private ref struct Reader
    {
        private readonly ReadOnlySpan<byte> data;
        private int at;

        public Reader(ReadOnlySpan<byte> data)
        {
            this.data = data;
            at = 0;
        }

        public bool Byte(out byte value)
        {
            value = 0;
            if (at >= data.Length) return false;
            value = data[at++];
            return true;
        }

        public bool UInt16(out int value)
        {
            value = 0;
            if (data.Length - at < 2) return false;
            value = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(at, 2));
            at += 2;
            return true;
        }

        public int Position => at;

        public bool UInt32(out uint value)
        {
            value = 0;
            if (data.Length - at < 4) return false;
            value = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(at, 4));
            at += 4;
            return true;
        }

        public bool Int32(out int value)
        {
            value = 0;
            if (data.Length - at < 4) return false;
            value = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(at, 4));
            at += 4;
            return true;
        }

        public bool Name(string expected, byte kind)
        {
            if (!Byte(out byte length) || length != expected.Length || data.Length - at < length) return false;
            for (int i = 0; i < length; i++)
                if (data[at + i] != expected[i]) return false;
            at += length;
            return Byte(out byte k) && k == kind;
        }

        public bool String(out string? value)
        {
            value = null;
            if (!UInt16(out int length) || length > MaxStringBytes || data.Length - at < length) return false;
            var bytes = data.Slice(at, length);
            if (!Utf8.IsValid(bytes)) return false;
            value = StrictUtf8.GetString(bytes);
            at += length;
            return true;
        }

        public bool OnlyZerosLeft()
        {
            for (int i = at; i < data.Length; i++)
                if (data[i] != 0) return false;
            return true;
        }
    }
}
