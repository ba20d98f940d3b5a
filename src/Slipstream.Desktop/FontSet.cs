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
    private readonly Font[] _fonts;
    private readonly bool _loaded;
    private readonly Utf8Text _utf8 = new();
    private static Task<string?>? _lookup;

    /// <summary>
    /// Starts looking for the font file (fontconfig runs as its own process) so the look-up overlaps opening the
    /// window; the constructor waits for it.
    /// </summary>
    public static void FindFileInBackground() => _lookup ??= Task.Run(FindFontFile);

    public FontSet()
    {
        FindFileInBackground();
        string? path = _lookup!.Result;
        _lookup = null;
        _fonts = new Font[AtlasSizes.Length];
        if (path is not null)
        {
            int[] codepoints = Codepoints();
            _loaded = true;
            for (int i = 0; i < AtlasSizes.Length; i++)
            {
                Font f = Raylib.LoadFontEx(path, AtlasSizes[i], codepoints, codepoints.Length);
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
