using System.Globalization;
using System.Text.Json;

namespace Kelvaro.Engine.Content.Json;

/// <summary>
/// One value of a JSON file, read with checks. A cursor knows its file and where it stands: the object a
/// reader has named (a scene object's path, a script's action) and the field path below it, built as it
/// descends ("Part.items[2]"). Every problem is one <see cref="ContentException"/> line,
/// "file: object 'path', field 'key': what is wrong", and nothing else escapes: kinds are tested before a
/// value is taken, numbers must be finite and fit their target, and a key may stand only once in an object
/// (looking a key up checks that key; listing or key-checking an object checks them all).
/// JSON null is a value of its own: only the reads that say so take it as absent.
/// </summary>
public sealed class JsonCursor
{
    private static readonly JsonDocumentOptions HandWritten = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    private static readonly JsonDocumentOptions MachineWritten = new();

    private readonly JsonElement element;
    private readonly JsonCursor? parent;
    private readonly int index;
    private readonly bool named;
    private readonly string? objectPath;
    private readonly string fieldBase;
    private IReadOnlyList<JsonCursor>? properties;

    private JsonCursor(string file, JsonElement element, JsonCursor? parent, string? key, int index, bool named, string? objectPath, string fieldBase)
    {
        File = file;
        this.element = element;
        this.parent = parent;
        Key = key;
        this.index = index;
        this.named = named;
        this.objectPath = objectPath;
        this.fieldBase = fieldBase;
    }

    /// <summary>The file as messages name it.</summary>
    public string File { get; }

    /// <summary>The key this value stands under in its object, or null for list items and the top.</summary>
    public string? Key { get; }

    /// <summary>The object the reader named (see <see cref="As"/>), or null.</summary>
    public string? ObjectPath
    {
        get
        {
            var c = this;
            while (!c.named && c.parent is not null) c = c.parent;
            return c.named ? c.objectPath : null;
        }
    }

    /// <summary>The field path from the named object (or the top of the file) to this value; "" at the top.</summary>
    public string Field => FieldOf(this);

    public JsonValueKind Kind => element.ValueKind;

    public bool IsNull => Kind == JsonValueKind.Null;

    public bool IsObject => Kind == JsonValueKind.Object;

    public bool IsArray => Kind == JsonValueKind.Array;

    public bool IsString => Kind == JsonValueKind.String;

    public bool IsNumber => Kind == JsonValueKind.Number;

    public bool IsBool => Kind is JsonValueKind.True or JsonValueKind.False;

    /// <summary>The value as written in the file (for a number, its literal).</summary>
    public string RawText => element.GetRawText();

    /// <summary>
    /// Parses a file's text. Hand-written files (content, scripts) may carry comments and trailing commas;
    /// files the program writes itself (<paramref name="machineWritten"/>) may not.
    /// </summary>
    public static JsonCursor Parse(string text, string file, bool machineWritten = false)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(file);
        try
        {
            using var doc = JsonDocument.Parse(text, machineWritten ? MachineWritten : HandWritten);
            return new JsonCursor(file, doc.RootElement.Clone(), null, null, -1, false, null, "");
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            throw new ContentException(file, null, null, "not valid JSON: " + e.Message);
        }
    }

    /// <summary>The same value, reported from now on as <paramref name="objectPath"/> with the field path starting at <paramref name="field"/>.</summary>
    public JsonCursor As(string? objectPath, string field = "") =>
        new(File, element, null, null, -1, true, string.IsNullOrEmpty(objectPath) ? null : objectPath, field);

    public ContentException Error(string problem) => new(File, ObjectPath, Field, problem);

    /// <summary>A problem with the key <paramref name="key"/> of this object, also when it is absent.</summary>
    public ContentException ErrorAt(string key, string problem) => Child(key, default).Error(problem);

    // ---- objects ----

    /// <summary>The value under <paramref name="key"/>, or null when the object has no such key.</summary>
    public JsonCursor? Optional(string key)
    {
        ExpectObject();
        if (properties is not null) return properties.FirstOrDefault(p => p.Key == key);
        JsonCursor? found = null;
        foreach (var p in element.EnumerateObject())
        {
            if (p.Name != key) continue;
            if (found is not null) throw ErrorAt(key, "duplicate key");
            found = Child(key, p.Value);
        }
        return found;
    }

    public JsonCursor Required(string key) => Optional(key) ?? throw ErrorAt(key, "required field is missing");

    public bool Has(string key) => Optional(key) is not null;

    /// <summary>The object's values in file order, each with its <see cref="Key"/>; a key that stands twice is an error.</summary>
    public IReadOnlyList<JsonCursor> Properties()
    {
        if (properties is not null) return properties;
        ExpectObject();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var list = new List<JsonCursor>();
        foreach (var p in element.EnumerateObject())
        {
            if (!seen.Add(p.Name)) throw ErrorAt(p.Name, "duplicate key");
            list.Add(Child(p.Name, p.Value));
        }
        properties = list;
        return list;
    }

    /// <summary>Fails on the first key not in <paramref name="allowed"/>, with the list of allowed keys.</summary>
    public JsonCursor OnlyKeys(params string[] allowed) =>
        OnlyKeys(allowed, $"unknown key (expected {string.Join(", ", allowed)})");

    /// <summary>Fails on the first key not in <paramref name="allowed"/>, with <paramref name="problem"/>.</summary>
    public JsonCursor OnlyKeys(IReadOnlyCollection<string> allowed, string problem)
    {
        ArgumentNullException.ThrowIfNull(allowed);
        foreach (var p in Properties())
            if (!allowed.Contains(p.Key!)) throw p.Error(problem);
        return this;
    }

    // ---- lists ----

    public IReadOnlyList<JsonCursor> Items()
    {
        if (!IsArray) throw Error("expected a list");
        var list = new List<JsonCursor>(element.GetArrayLength());
        int i = 0;
        foreach (var item in element.EnumerateArray()) list.Add(new JsonCursor(File, item, this, null, i++, false, null, ""));
        return list;
    }

    /// <summary>A list of texts.</summary>
    public List<string> Strings() =>
        IsArray ? Items().Select(x => x.String()).ToList() : throw Error("expected a list of texts");

    /// <summary>The list under <paramref name="key"/>; an absent key or null is an empty list.</summary>
    public IReadOnlyList<JsonCursor> OptionalItems(string key) =>
        Optional(key) is { IsNull: false } list ? list.Items() : [];

    // ---- values ----

    public string String() => IsString ? element.GetString()! : throw Error("expected a text");

    public string NonEmptyString()
    {
        string s = String();
        return s.Length > 0 ? s : throw Error("expected a non-empty text");
    }

    /// <summary>A text, or null for JSON null.</summary>
    public string? StringOrNull() => IsNull ? null : String();

    public bool Bool() => Kind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Error("expected true or false"),
    };

    /// <summary>A finite number.</summary>
    public double Double()
    {
        if (!IsNumber) throw Error("expected a number");
        return element.TryGetDouble(out double d) && double.IsFinite(d) ? d : throw Error($"{RawText} is out of range (not a finite number)");
    }

    /// <summary>A number that a float holds (a finite value no larger than <see cref="float.MaxValue"/>).</summary>
    public float Float() => Float(float.MinValue, float.MaxValue);

    public float Float(float min, float max)
    {
        double d = Double();
        if (d < min || d > max) throw Error($"{RawText} is out of range ({Show(min)} to {Show(max)})");
        return (float)d;
    }

    public int Int() => Int(int.MinValue, int.MaxValue);

    public int Int(int min, int max) => (int)Long(min, max);

    /// <summary>A whole number written without fraction or exponent, from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public long Long(long min, long max)
    {
        if (!IsNumber) throw Error("expected a whole number");
        string range = $"({min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)})";
        if (element.TryGetInt64(out long n))
            return n >= min && n <= max ? n : throw Error($"{RawText} is out of range {range}");
        // Not a plain whole number: say "out of range" only where that is the trouble (1e40, 99999999999999999999).
        bool tooBig = !element.TryGetDouble(out double d) || !double.IsFinite(d) || d < min || d > max;
        throw Error(tooBig && Math.Floor(d) == d ? $"{RawText} is out of range {range}" : "expected a whole number");
    }

    /// <summary>True, with the value, when this is a whole number an int holds, written without fraction or exponent.</summary>
    public bool TryInt(out int value)
    {
        value = 0;
        return IsNumber && element.TryGetInt32(out value);
    }

    /// <summary>
    /// A list of <paramref name="min"/> to <paramref name="max"/> numbers. <paramref name="expected"/>, when given,
    /// is the whole message for a value that is no list or has the wrong length ("expected [x, y]").
    /// </summary>
    public float[] Floats(int min, int max, string? expected = null)
    {
        string count = min == max ? Show(min) : $"{Show(min)}–{Show(max)}";
        if (!IsArray) throw Error(expected ?? $"expected a list of {count} numbers");
        var items = Items();
        if (items.Count < min || items.Count > max) throw Error(expected ?? $"expected {count} numbers, found {Show(items.Count)}");
        var result = new float[items.Count];
        for (int i = 0; i < result.Length; i++) result[i] = items[i].Float();
        return result;
    }

    public Vector2 Vector2()
    {
        var n = Floats(2, 2, "expected [x, y]");
        return new Vector2(n[0], n[1]);
    }

    /// <summary>[x, y] or [x, y, z]; a missing z is <paramref name="defaultZ"/>.</summary>
    public Vector3 Vector3(float defaultZ = 0f)
    {
        var n = Floats(2, 3, "expected [x, y] or [x, y, z]");
        return new Vector3(n[0], n[1], n.Length == 3 ? n[2] : defaultZ);
    }

    /// <summary>
    /// The index of the text among <paramref name="names"/> (exact spelling). <paramref name="expected"/>, when
    /// given, stands in messages instead of the list of names ("a key name such as Escape").
    /// </summary>
    public int Choice(IReadOnlyList<string> names, string? expected = null)
    {
        ArgumentNullException.ThrowIfNull(names);
        if (!IsString) throw Error("expected " + (expected ?? "one of " + string.Join(", ", names)));
        expected ??= string.Join(", ", names);
        string s = element.GetString()!;
        for (int i = 0; i < names.Count; i++)
            if (names[i] == s) return i;
        throw Error($"unknown value '{s}' (expected {expected})");
    }

    /// <summary>An enum value by its exact name.</summary>
    public T Enum<T>() where T : struct, Enum => (T)Enum(typeof(T));

    public object Enum(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var names = System.Enum.GetNames(type);
        return System.Enum.Parse(type, names[Choice(names)]);
    }

    // ---- paths ----

    private void ExpectObject()
    {
        if (!IsObject) throw Error("expected an object");
    }

    private JsonCursor Child(string key, JsonElement value) => new(File, value, this, key, -1, false, null, "");

    private static string FieldOf(JsonCursor c)
    {
        if (c.named || c.parent is null) return c.fieldBase;
        string prefix = FieldOf(c.parent);
        if (c.Key is null) return prefix + "[" + c.index.ToString(CultureInfo.InvariantCulture) + "]";
        return prefix.Length == 0 ? c.Key : prefix + "." + c.Key;
    }

    private static string Show(float f) => f.ToString(CultureInfo.InvariantCulture);

    private static string Show(int i) => i.ToString(CultureInfo.InvariantCulture);
}
