/*
 * Registers report sections, collects them for a test scene and checks merging, replacement and
 * errors. Registration is static and must come before Collect, while xUnit builds a new instance,
 * and so a new host, for each test.
 */
namespace Deepdrill.Tests.Game.Util;

[Collection("Scene")]
public sealed class RunReportSectionsTests : IDisposable
{
    private readonly TestHost host = new();

    private static Dictionary<string, object?> D(params (string, object?)[] pairs) => pairs.ToDictionary(p => p.Item1, p => p.Item2);

    [Fact]
    public void Parts_of_one_section_merge_and_re_registering_a_part_replaces_it()
    {
        RunReportSections.Register("level", () => D(("CurrentLevel", 3)));
        RunReportSections.RegisterPart("level", "layout", () => D(("levelId", 7)));
        RunReportSections.RegisterPart("level", "layout", () => D(("levelId", 8)));
        RunReportSections.Register("save", () => D(("commits", 2)));

        var report = RunReportSections.Collect(host.Scene);
        // Three registrations under "level" give one key, and the exact list also demands that no
        // section from another test remains.
        Assert.Equal(new[] { "level", "save" }, report.Keys);
        var level = (Dictionary<string, object?>)report["level"]!;
        Assert.Equal(3, level["CurrentLevel"]);
        Assert.Equal(8, level["levelId"]);
    }

    [Fact]
    public void A_failing_part_reports_its_error_and_the_rest_still_reads()
    {
        // The throw sits inside the callback, so it happens during Collect and not at
        // registration.
        RunReportSections.Register("a", () => throw new InvalidOperationException("gone"));
        RunReportSections.Register("b", () => 1);
        var report = RunReportSections.Collect(host.Scene);
        Assert.Equal("gone", ((Dictionary<string, object?>)report["a"]!)["error"]);
        // A section value need not be a dictionary; a plain number passes through.
        Assert.Equal(1, report["b"]);
    }

    public void Dispose() => host.Dispose();
}
