/*
 * Reads city definitions from JSON text and checks what becomes of good, broken and missing ones.
 * The parsing cases pass text, a file name and a fallback definition to the parser, which adds its
 * findings to a list owned by the test. The broken definitions then go on to the city generator,
 * so that a reported fault is also shown to leave a usable city. Missing files and unknown area
 * names are reported through the log of a headless host, which those tests create first.
 */
using Streetguard.Content.City;
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;
using Streetguard.Game.Data;

namespace Streetguard.Content.Tests.City;

public class CityDefinitionFileTests
{
    /// <summary>
    /// Shared by the tests as the source of replacement values. The missing-file test compares by
    /// reference, so the loader has to hand back this very object.
    /// </summary>
    private static readonly CityDefinition Fallback = CityLayouts.FallbackOf(1);

    // A broken definition is reported with the field at fault, and the city still builds: bad entries are dropped
    // or defaulted, and crossings left without a name get a generated one.
    [Theory]
    [InlineData("{ not json", "not valid JSON", 0)]
    [InlineData("[1, 2]", "top level", 0)]
    [InlineData("""{ "seed": "x", "areas": [] }""", ": seed: must be a whole number, not \"x\"; using ", 0)]
    [InlineData("""{ "blocksX": 40, "areas": [] }""", ": blocksX: must be a whole number from 3 to 10, not 40; using ", 0)]
    [InlineData("""{ "areas": 3 }""", ": areas: must be a list, not 3; the areas get generated names", 0)]
    [InlineData("""{ "areas": [ { "name": "Dock", "crossing": [9, 1] } ] }""", "not an inner crossing", 0)]
    [InlineData("""{ "areas": [ { "name": "", "crossing": [1, 1] } ] }""", ": name: must be a non-empty text", 0)]
    [InlineData("""{ "areas": [ { "name": "Dock", "crossing": [1] } ] }""", "areas[0] 'Dock': crossing: must be [x, z] whole numbers", 0)]
    [InlineData("""{ "areas": [ { "name": "Dock", "crossing": ["a", 1] } ] }""", "areas[0] 'Dock': crossing: must be [x, z] whole numbers, not [\"a\", 1]; skipped", 0)]
    [InlineData("""{ "areas": [ { "name": "Dock", "crossing": [1, 1], "landmark": "Volcano" } ] }""", "Volcano", 1)]
    [InlineData("""{ "areas": [ { "name": "Dock", "crossing": [1, 1], "style": "Gothic" } ] }""", "Gothic", 1)]
    [InlineData("""{ "areas": [ { "name": "Dock", "crossing": [1, 1] }, { "name": "Pier", "crossing": [1, 1] } ] }""", "second time", 1)]
    [InlineData("""{ "areas": [ { "name": "Dock", "crossing": [1, 1] }, { "name": "dock", "crossing": [2, 1] } ] }""", "repeats", 1)]
    public void Broken_fields_are_reported_and_replaced(string json, string expected, int keptAreas)
    {
        var problems = new List<ContentProblem>();
        var def = CityDefinitionFile.Parse(json, "city9.json", Fallback, problems);
        // Exactly one problem is allowed, so a dropped area must not set off further reports.
        var problem = Assert.Single(problems).ToString();
        Assert.Contains(expected, problem);
        Assert.StartsWith("city9.json", problem);
        Assert.Equal(keptAreas, def.Areas.Count);
        Assert.InRange(def.BlocksX, CityDefinition.MinBlocks, CityDefinition.MaxBlocks);
        var layout = CityGenerator.Generate(def);
        // The count comes from the grid and not from the kept areas: a definition with 0 kept
        // areas still yields one area per available crossing.
        Assert.Equal(def.CrossingCapacity, layout.Areas.Count);
    }

    [Fact]
    public void A_sound_file_reads_without_problems()
    {
        var problems = new List<ContentProblem>();
        var def = CityDefinitionFile.Parse("""
            { "name": "Test", "seed": 5, "blocksX": 4, "blocksZ": 3,
              "areas": [ { "name": "Yard", "crossing": [3, 2], "landmark": "railyard", "style": "Brick" } ] }
            """, "t.json", Fallback, problems);
        Assert.Empty(problems);
        Assert.Equal(("Test", 5, 4, 3), (def.Name, def.Seed, def.BlocksX, def.BlocksZ));
        var area = Assert.Single(def.Areas);
        // The file says "railyard" in lower case, so landmark names have to be matched without
        // regard to case.
        Assert.Equal(CityLandmarkKind.RailYard, area.Landmark);
        Assert.Equal(Streetguard.Game.Textures.FacadeStyle.Brick, area.Style);
    }

    [Fact]
    public void A_missing_file_is_logged_and_the_fallback_city_used()
    {
        using var host = new HeadlessHost();
        var def = CityDefinitionFile.LoadEmbedded("city-nowhere.json", Fallback);
        Assert.Same(Fallback, def);
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("city-nowhere.json"));
    }

    [Fact]
    public void An_unknown_area_is_logged_and_answered_with_the_first_area()
    {
        using var host = new HeadlessHost();
        var layout = CityGenerator.Generate(Fallback);
        var table = new CityAreaTable(layout.Name, layout.Areas);
        // The lower-cased name must find the same area object. The zero-warning check has to come
        // before the look-up of "Atlantis", which logs one.
        Assert.Same(layout.Areas[3], table.Get(layout.Areas[3].Name.ToLowerInvariant()));
        Assert.Equal(0, host.Log.WarningCount);
        Assert.Same(layout.Areas[0], table.Get("Atlantis"));
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("Atlantis"));
        // With no first area to fall back on, the answer is null.
        Assert.Null(new CityAreaTable("Empty", Array.Empty<CityArea>()).Get("Atlantis"));
    }
}
