namespace Platform;

/// <summary>An RGBA colour with one byte per channel, as textures store it.</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte r, g, b, a;

    public Color32(byte r, byte g, byte b, byte a) { this.r = r; this.g = g; this.b = b; this.a = a; }

    public static implicit operator Color32(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));
    public static implicit operator Color(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);

    static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    public bool Equals(Color32 o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override bool Equals(object? obj) => obj is Color32 c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(r, g, b, a);
    public static bool operator ==(Color32 x, Color32 y) => x.Equals(y);
    public static bool operator !=(Color32 x, Color32 y) => !x.Equals(y);
    public override string ToString() => $"RGBA32({r}, {g}, {b}, {a})";
}

public enum FilterMode { Point = 0, Bilinear = 1, Trilinear = 2 }

public enum TextureWrapMode { Repeat = 0, Clamp = 1 }

/// <summary>
/// A texture made in code: width × height RGBA pixels, row 0 at the bottom. Pixel writes are
/// kept on the CPU until <see cref="Apply"/>, which bumps <see cref="version"/> so the backend
/// uploads the new pixels once.
/// </summary>
public sealed class Texture2D : IAsset
{
    public string name = "Texture";
    public int width { get; }
    public int height { get; }
    public FilterMode filterMode = FilterMode.Bilinear;
    public TextureWrapMode wrapMode = TextureWrapMode.Clamp;
    readonly Color32[] _pixels;

    /// <summary>Bumped by every <see cref="Apply"/>; the backend re-uploads when it changes.</summary>
    public int version { get; private set; }

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Texture size {width}x{height} must be positive.");
        this.width = width;
        this.height = height;
        _pixels = new Color32[width * height];
    }

    /// <summary>The pixel store, row by row from the bottom; writes show after <see cref="Apply"/>.</summary>
    public ReadOnlySpan<Color32> pixels => _pixels;

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        _pixels[y * width + x] = c;
    }

    public Color GetPixel(int x, int y) =>
        _pixels[Math.Clamp(y, 0, height - 1) * width + Math.Clamp(x, 0, width - 1)];

    public Color32 GetPixel32(int x, int y) => _pixels[Math.Clamp(y, 0, height - 1) * width + Math.Clamp(x, 0, width - 1)];

    public void SetPixels(ReadOnlySpan<Color> colors)
    {
        if (colors.Length != _pixels.Length) throw new ArgumentException($"Expected {_pixels.Length} colours, got {colors.Length}.");
        for (int i = 0; i < colors.Length; i++) _pixels[i] = colors[i];
    }

    public void SetPixels32(ReadOnlySpan<Color32> colors)
    {
        if (colors.Length != _pixels.Length) throw new ArgumentException($"Expected {_pixels.Length} colours, got {colors.Length}.");
        colors.CopyTo(_pixels);
    }

    public void Fill(Color c)
    {
        Color32 v = c;
        Array.Fill(_pixels, v);
    }

    /// <summary>Publishes the pixel writes to the backend.</summary>
    public void Apply() => version++;

    static Texture2D? _white;
    /// <summary>A shared 4×4 white texture.</summary>
    public static Texture2D whiteTexture
    {
        get
        {
            if (_white == null) { _white = new Texture2D(4, 4) { name = "White" }; _white.Fill(Color.white); _white.Apply(); }
            return _white;
        }
    }

    public override string ToString() => $"Texture2D({name} {width}x{height})";
}

/// <summary>A picture: a rectangle of a texture, in texture pixels (y up).</summary>
public sealed class Sprite : IAsset
{
    public string name = "Sprite";
    public Texture2D texture { get; }
    public Rect rect { get; }
    /// <summary>Pivot as a fraction of the rectangle.</summary>
    public System.Numerics.Vector2 pivot { get; }

    Sprite(Texture2D texture, Rect rect, System.Numerics.Vector2 pivot) { this.texture = texture; this.rect = rect; this.pivot = pivot; }

    public static Sprite Create(Texture2D texture, Rect rect, System.Numerics.Vector2 pivot) =>
        new(texture ?? throw new ArgumentNullException(nameof(texture)), rect, pivot) { name = texture.name };

    /// <summary>The whole texture, pivot in the middle.</summary>
    public static Sprite Create(Texture2D texture) =>
        Create(texture, new Rect(0, 0, texture.width, texture.height), new System.Numerics.Vector2(0.5f, 0.5f));

    /// <summary>Texture coordinates 0..1 of the sprite's rectangle.</summary>
    public Rect uv => new(rect.x / texture.width, rect.y / texture.height, rect.width / texture.width, rect.height / texture.height);

    public float aspect => rect.height > 0 ? rect.width / rect.height : 1f;

    public override string ToString() => $"Sprite({name})";
}
