using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.UI;

namespace Slipstream.Desktop;

/// <summary>
/// The interface font: a TTF found through fontconfig, rasterised at a few sizes with bilinear filtering so text stays
/// crisp from 14 to 72 px; raylib's built-in font when no TTF can be found or loaded. Also measures text for layout.
/// </summary>
internal sealed unsafe class FontSet : ITextMeasurer, IDisposable
{
    private static readonly int[] AtlasSizes = [24, 48, 96];
    /// <summary>Pixels around each glyph in an atlas (raylib's own for TrueType fonts).</summary>
    private const int GlyphPadding = 4;
    private readonly Font[] _fonts;
    private readonly bool _loaded;
    private readonly Utf8Text _utf8 = new();
    private static Task<Rasterised?>? _lookup;

    /// <summary>
    /// Starts looking for the font file (fontconfig runs as its own process) and rasterising its glyphs at every atlas
    /// size on a worker, so that work overlaps opening the window; the constructor waits for it and uploads the atlases.
    /// </summary>
    public static void FindFileInBackground() => _lookup ??= Task.Run(Rasterise);

    public FontSet()
    {
        FindFileInBackground();
        Rasterised? found = _lookup!.Result;
        _lookup = null;
        _fonts = new Font[AtlasSizes.Length];
        string? path = found?.Path;
        if (found is not null)
        {
            _loaded = true;
            for (int i = 0; i < AtlasSizes.Length; i++)
            {
                Font f = found.Fonts[i] is { } ready ? Upload(ready) : LoadNow(path!, AtlasSizes[i]);
                if (!Raylib.IsFontValid(f) || f.Texture.Id == 0) { _loaded = false; break; }
                Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
                _fonts[i] = f;
            }
            if (!_loaded)
            {
                Log.Warning($"Font: '{path}' could not be loaded; using the built-in font.");
                for (int i = 0; i < _fonts.Length; i++) if (_fonts[i].Texture.Id != 0) Raylib.UnloadFont(_fonts[i]);
            }
        }
        else Log.Warning("Font: no TrueType font found through fontconfig; using the built-in font (install fonts-dejavu-core).");
        if (!_loaded)
        {
            Font builtin = Raylib.GetFontDefault();
            for (int i = 0; i < _fonts.Length; i++) _fonts[i] = builtin;
        }
        FontPath = _loaded ? path : null;
    }

    /// <summary>The TTF in use, or null for the built-in font.</summary>
    public string? FontPath { get; }

    /// <summary>The atlas best suited to drawing at <paramref name="size"/> pixels.</summary>
    public Font Pick(float size)
    {
        for (int i = 0; i < AtlasSizes.Length; i++) if (AtlasSizes[i] >= size * 0.9f) return _fonts[i];
        return _fonts[^1];
    }

    public static float Spacing(float size) => size * 0.02f;

    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize)
    {
        if (text.IsEmpty) return new Vector2(0, fontSize);
        byte[] bytes = _utf8.Encode(text);
        fixed (byte* p = bytes) return Raylib.MeasureTextEx(Pick(fontSize), (sbyte*)p, fontSize, Spacing(fontSize));
    }

    /// <summary>Draws one line with its top-left at <paramref name="position"/>.</summary>
    public void Draw(ReadOnlySpan<char> text, Vector2 position, float fontSize, Raylib_cs.Color color)
    {
        byte[] bytes = _utf8.Encode(text);
        fixed (byte* p = bytes) Raylib.DrawTextEx(Pick(fontSize), (sbyte*)p, position, fontSize, Spacing(fontSize), color);
    }

    public void Dispose()
    {
        if (!_loaded) return;
        foreach (Font f in _fonts) Raylib.UnloadFont(f);
    }

    /// <summary>Printable ASCII, Latin-1 and a few symbols the game shows (euro, dashes, quotes, bullet, arrows).</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x20AC, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x00D7, 0x2605]);
        return list.ToArray();
    }

    /// <summary>
    /// The font file and, per atlas size, its glyphs and atlas image made as raylib's font loading makes them (only the
    /// texture upload, which needs the window's GL context, is left); a size that could not be made is null and is
    /// loaded the usual way on the main thread. Null when no font file is found.
    /// </summary>
    private static Rasterised? Rasterise()
    {
        string? path = FindFontFile();
        if (path is null) return null;
        var fonts = new PreparedFont?[AtlasSizes.Length];
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return new Rasterised(path, fonts); }
        int[] codepoints = Codepoints();
        fixed (byte* file = data)
        fixed (int* points = codepoints)
        {
            for (int i = 0; i < AtlasSizes.Length; i++)
            {
                GlyphInfo* glyphs = Raylib.LoadFontData(file, data.Length, AtlasSizes[i], points, codepoints.Length, FontType.Default);
                if (glyphs is null) continue;
                Rectangle* recs;
                Image atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, AtlasSizes[i], GlyphPadding, 0);
                // Each glyph's image becomes its piece of the atlas, as raylib's own loading leaves it.
                for (int g = 0; g < codepoints.Length; g++)
                {
                    Raylib.UnloadImage(glyphs[g].Image);
                    glyphs[g].Image = Raylib.ImageFromImage(atlas, recs[g]);
                }
                fonts[i] = new PreparedFont(new Font { BaseSize = AtlasSizes[i], GlyphCount = codepoints.Length, GlyphPadding = GlyphPadding, Recs = recs, Glyphs = glyphs }, atlas);
            }
        }
        return new Rasterised(path, fonts);
    }

    private static Font LoadNow(string path, int size)
    {
        int[] codepoints = Codepoints();
        return Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
    }

    /// <summary>The font of a prepared atlas size, its atlas uploaded as the texture (main thread).</summary>
    private static Font Upload(PreparedFont prepared)
    {
        Font f = prepared.Font;
        f.Texture = Raylib.LoadTextureFromImage(prepared.Atlas);
        Raylib.UnloadImage(prepared.Atlas);
        return f;
    }

    /// <summary>A font file and, per atlas size, its prepared font (null: load that size the usual way).</summary>
    private sealed record Rasterised(string Path, PreparedFont?[] Fonts);

    /// <summary>A font's glyphs and rectangles with its atlas image, before the texture upload.</summary>
    private readonly record struct PreparedFont(Font Font, Image Atlas);

    private static string? FindFontFile()
    {
        string? env = Environment.GetEnvironmentVariable("SLIPSTREAM_FONT");
        if (!string.IsNullOrEmpty(env) && File.Exists(env)) return env;
        foreach (string pattern in (string[])["DejaVu Sans:bold", "sans-serif:bold"])
        {
            string? file = FontConfigMatch(pattern);
            if (file is not null && File.Exists(file) && file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase)) return file;
        }
        foreach (string known in (string[])["/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf"])
            if (File.Exists(known)) return known;
        return null;
    }

    private static string? FontConfigMatch(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add(pattern);
            using Process? p = Process.Start(start);
            if (p is null) return null;
            string output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(3000)) { p.Kill(); return null; }
            return p.ExitCode == 0 && output.Length > 0 ? output.Trim() : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
