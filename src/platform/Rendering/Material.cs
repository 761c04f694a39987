namespace Platform;

/// <summary>
/// How a surface looks: a colour (its alpha is the opacity of a transparent surface), named
/// float and colour properties, and a few switches the backend understands.
/// <para>Properties the backend reads: "_Color" (same as <see cref="color"/>), "_Intensity"
/// (multiplies the opacity of a transparent surface, e.g. a fog plane; 1 when absent) and
/// "_Emission" (0..1: how much the surface ignores lighting).</para>
/// </summary>
public sealed class Material : IAsset
{
    public string name = "Material";
    Color _color = Color.white;
    bool _transparent, _unlit, _doubleSided;
    Dictionary<string, float>? _floats;
    Dictionary<string, Color>? _colors;

    /// <summary>Bumped by every change; renderers that merged this material's geometry use it.</summary>
    public int version { get; private set; }

    public Material() { }

    public Material(Color color, bool transparent = false)
    {
        _color = color;
        _transparent = transparent;
    }

    /// <summary>A copy with every property of <paramref name="source"/>.</summary>
    public Material(Material source)
    {
        name = source.name;
        CopyPropertiesFromMaterial(source);
    }

    public Color color { get => _color; set { if (_color != value) { _color = value; version++; } } }

    /// <summary>Drawn after opaque surfaces, far to near, blended by alpha, without writing depth.</summary>
    public bool transparent { get => _transparent; set { if (_transparent != value) { _transparent = value; version++; } } }

    /// <summary>Colour as is, no lighting (beams, glows, markers).</summary>
    public bool unlit { get => _unlit; set { if (_unlit != value) { _unlit = value; version++; } } }

    /// <summary>Both sides of each triangle are drawn (thin planes seen from below, fans).</summary>
    public bool doubleSided { get => _doubleSided; set { if (_doubleSided != value) { _doubleSided = value; version++; } } }

    /// <summary>Opacity the backend uses: alpha times "_Intensity".</summary>
    public float effectiveAlpha => _color.a * (_floats != null && _floats.TryGetValue("_Intensity", out var k) ? k : 1f);

    // ---- named properties ----
    public void SetFloat(string property, float value)
    {
        _floats ??= new Dictionary<string, float>();
        if (_floats.TryGetValue(property, out var old) && old == value) return;
        _floats[property] = value;
        version++;
    }

    /// <summary>The float of that name, 0 when the material has none.</summary>
    public float GetFloat(string property) => _floats != null && _floats.TryGetValue(property, out var v) ? v : 0f;

    public bool HasFloat(string property) => _floats != null && _floats.ContainsKey(property);

    public bool TryGetFloat(string property, out float value)
    {
        if (_floats != null && _floats.TryGetValue(property, out value)) return true;
        value = 0f;
        return false;
    }

    public void SetInt(string property, int value) => SetFloat(property, value);
    public int GetInt(string property) => (int)GetFloat(property);

    public void SetColor(string property, Color value)
    {
        if (property == "_Color") { color = value; return; }
        _colors ??= new Dictionary<string, Color>();
        if (_colors.TryGetValue(property, out var old) && old == value) return;
        _colors[property] = value;
        version++;
    }

    /// <summary>The colour of that name ("_Color" is the main colour); black when the material has none.</summary>
    public Color GetColor(string property)
    {
        if (property == "_Color") return _color;
        return _colors != null && _colors.TryGetValue(property, out var c) ? c : new Color(0, 0, 0, 0);
    }

    public bool HasColor(string property) => property == "_Color" || (_colors != null && _colors.ContainsKey(property));

    public bool HasProperty(string property) => HasFloat(property) || HasColor(property);

    /// <summary>Takes over colour, switches and every named property of <paramref name="source"/> (the name stays).</summary>
    public void CopyPropertiesFromMaterial(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (ReferenceEquals(source, this)) return;
        _color = source._color;
        _transparent = source._transparent;
        _unlit = source._unlit;
        _doubleSided = source._doubleSided;
        CopyDict(ref _floats, source._floats);
        CopyDict(ref _colors, source._colors);
        version++;
    }

    // Reuses this material's own table, so repeated copies (a chameleon's look toggling) allocate nothing.
    static void CopyDict<T>(ref Dictionary<string, T>? dst, Dictionary<string, T>? src)
    {
        if (src == null || src.Count == 0) { dst?.Clear(); return; }
        dst ??= new Dictionary<string, T>(src.Count);
        dst.Clear();
        foreach (var kv in src) dst[kv.Key] = kv.Value;
    }

    public override string ToString() => $"Material({name}, {_color}{(_transparent ? ", transparent" : "")})";
}
