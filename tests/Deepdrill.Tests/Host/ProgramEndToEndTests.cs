using System.Formats.Nrbf;
using System.Text.Json;
using Deepdrill.Engine;

namespace Deepdrill.Tests.Host;

/// <summary>The executable's entry point run headless in-process, checked through the files it leaves.</summary>
[Collection("Scene")]
public sealed class ProgramEndToEndTests : IDisposable
{
    private readonly TestHost host = new();
    private string Dir => host.DataDir;

    private int Run(params string[] extra)
        => Program.Main(["--headless", "--frames", "600", "--seed", "5", "--data-dir", Dir, .. extra]);

    private static float CommitTimestamp(string savePath)
    {
        using var file = File.OpenRead(savePath);
        var root = Assert.IsAssignableFrom<ClassRecord>(NrbfDecoder.Decode(file));
        Assert.True(root.TypeNameMatches(typeof(Dictionary<string, object>)));
        var pairs = ((SZArrayRecord<SerializationRecord>)root.GetArrayRecord("KeyValuePairs")!).GetArray().Cast<ClassRecord>();
        return Assert.IsType<float>(Assert.Single(pairs, p => p.GetString("key") == "ZRSCommitTimestamp").GetRawValue("value"));
    }

    [Fact]
    public void An_idle_run_leaves_a_readable_save_the_started_game_line_and_a_report()
    {
        string report = Path.Combine(Dir, "r.json");
        Assert.Equal(0, Run("--report", report));

        Assert.True(CommitTimestamp(Path.Combine(Dir, "main.save")) > 0f);
        Assert.Contains("{\"event\":\"game_started\",\"level\":\"0001\"}", File.ReadAllLines(Path.Combine(Dir, "analytics.jsonl")));
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(600, json.RootElement.GetProperty("frames").GetInt32());
        Assert.Equal(0, json.RootElement.GetProperty("errorsLogged").GetInt32());
        Assert.Equal(1, json.RootElement.GetProperty("game").GetProperty("level").GetProperty("CurrentLevel").GetInt32());
        var frameTimes = json.RootElement.GetProperty("frameTimes");
        Assert.Equal(600, frameTimes.GetProperty("count").GetInt32());
        Assert.InRange(frameTimes.GetProperty("medianMs").GetDouble(), 0.0, frameTimes.GetProperty("p99Ms").GetDouble());
        Assert.True(frameTimes.TryGetProperty("over33ms", out _));
    }

    [Fact]
    public void A_garbage_save_is_kept_aside_with_one_error_line_and_a_fresh_valid_save_replaces_it()
    {
        var garbage = Enumerable.Range(0, 300).Select(i => (byte)(i * 31 + 3)).ToArray();
        File.WriteAllBytes(Path.Combine(Dir, "main.save"), garbage);

        Assert.Equal(0, Run());

        var kept = Assert.Single(Directory.GetFiles(Dir, "main.save.corrupt-*"));
        Assert.Equal(garbage, File.ReadAllBytes(kept));
        var errors = File.ReadAllLines(Path.Combine(Dir, "deepdrill.log")).Where(l => l.Contains("[ERROR]")).ToList();
        Assert.Contains(Path.GetFileName(kept), Assert.Single(errors));
        CommitTimestamp(Path.Combine(Dir, "main.save"));
    }

    public void Dispose() => host.Dispose();
}
