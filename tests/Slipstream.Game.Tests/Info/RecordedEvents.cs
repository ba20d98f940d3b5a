using System.Text.Json;
using Slipstream.Engine.Storage;
using Slipstream.Game.Services;

namespace Slipstream.Game.Tests.Info;

/// <summary>Analytics recorded to a temp file for one test, read back as the names in the order sent.</summary>
public sealed class RecordedEvents : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("slipstream-events-").FullName;

    public RecordedEvents()
    {
        Analytics.Start(GameConfig.Load(null, new Dictionary<string, string>(), new Dictionary<string, string> { [Analytics.FileSetting] = FilePath }));
        Links.ResetStatics();
    }

    public string FilePath => Path.Combine(_folder, Analytics.FileName);

    public List<string> Names()
    {
        var names = new List<string>();
        if (!File.Exists(FilePath)) return names;
        using var stream = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        while (reader.ReadLine() is { } line)
            using (JsonDocument doc = JsonDocument.Parse(line)) names.Add(doc.RootElement.GetProperty("name").GetString()!);
        return names;
    }

    public void Dispose()
    {
        Analytics.Stop(TimeSpan.Zero);
        Links.ResetStatics();
        Directory.Delete(_folder, recursive: true);
    }
}
