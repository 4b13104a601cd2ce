using System.Reflection;
using System.Text.RegularExpressions;
using NetArchTest.Rules;
using Streetguard.App;
using Streetguard.Content.Files;
using Streetguard.Engine.Core;
using Streetguard.Game;

namespace Streetguard.Content.Tests;

/// <summary>
/// References point one way: engine ← game ← content ← app. Inside the engine, Mathx uses no other folder and Core
/// none but Mathx (the runtime, which owns every subsystem, excepted); Hosting knows Rendering and UI, UI may use
/// Rendering, and neither Rendering nor UI knows Hosting. Inside the game and the content, folders that one uses do
/// not use it back. A broken rule names each offending type and what it uses.
/// </summary>
public sealed class LayeringTests
{
    private const string Engine = "Streetguard.Engine", Game = "Streetguard.Game", Content = "Streetguard.Content", App = "Streetguard.App";

    private static readonly Assembly[] Assemblies =
        [typeof(Runtime).Assembly, typeof(GameRun).Assembly, typeof(ContentFolder).Assembly, typeof(AppRunner).Assembly];

    private static readonly Lazy<Types> AllTypes = new(() => Types.InAssemblies(Assemblies));

    /// <param name="Folder">The namespace the rule is about, with its sub-namespaces.</param>
    /// <param name="MayNotUse">Namespaces (with theirs) its types must not use.</param>
    /// <param name="Excepted">Types of the folder allowed every one of <paramref name="MayNotUse"/>, or one of them.</param>
    private sealed record Rule(string Folder, string[] MayNotUse, (string Type, string? Uses)[]? Excepted = null)
    {
        public bool Allows(Type type, string used) =>
            Excepted?.Any(e => e.Type == type.Name && (e.Uses == null || e.Uses == used)) == true;
    }

    private static readonly Dictionary<string, Rule> Rules = new()
    {
        ["the engine knows no game, content or app type"] = new(Engine, [Game, Content, App]),
        ["the game knows no content or app type"] = new(Game, [Content, App]),
        ["content knows no app type"] = new(Content, [App]),
        ["Mathx uses no other engine folder"] = new(Engine + ".Mathx", FoldersBut(Engine, "Mathx")),
        // The runtime is the one owner of all engine state, so it alone sees every subsystem; a behaviour's trigger
        // hooks are handed the collider they touched.
        ["Core uses no engine folder but Mathx"] = new(Engine + ".Core", FoldersBut(Engine, "Core", "Mathx"),
            [("Runtime", null), ("RuntimeOptions", null), ("Behaviour", Engine + ".Physics")]),
        ["Rendering knows neither Hosting nor UI"] = new(Engine + ".Rendering", [Engine + ".Hosting", Engine + ".UI"]),
        ["UI does not know Hosting"] = new(Engine + ".UI", [Engine + ".Hosting"]),
        // The level grid, the HUD's minimap and the settings screen each used a folder that uses theirs.
        ["Missions does not use Frontend"] = new(Game + ".Missions", [Game + ".Frontend"]),
        ["the minimap does not use Player"] = new(Game + ".Platform.Minimap", [Game + ".Player"]),
        ["Prefabs do not use Scenes"] = new(Content + ".Prefabs", [Content + ".Scenes"]),
        // Every content reader uses Files; the check over all of them lives in its own folder.
        ["Files uses no other content folder"] = new(Content + ".Files", FoldersBut(Content, "Files")),
    };

    public static TheoryData<string> RuleNames => new(Rules.Keys);

    [Theory]
    [MemberData(nameof(RuleNames))]
    public void References_point_one_way(string rule)
    {
        var offences = Offences(Rules[rule]);
        Assert.True(offences.Count == 0, $"Broken: {rule}.\n" + string.Join("\n", offences));
    }

    /// <summary>Every folder (first namespace level) under <paramref name="root"/> except the ones named.</summary>
    private static string[] FoldersBut(string root, params string[] except) =>
        Assemblies.SelectMany(a => a.GetTypes())
            .Select(t => t.Namespace)
            .Where(ns => ns != null && ns.StartsWith(root + ".", StringComparison.Ordinal))
            .Select(ns => ns![(root.Length + 1)..].Split('.')[0])
            .Distinct()
            .Where(folder => !except.Contains(folder))
            .Select(folder => root + "." + folder)
            .ToArray();

    private static List<string> Offences(Rule rule)
    {
        var types = AllTypes.Value;
        var result = types.That().ResideInNamespace(rule.Folder).ShouldNot().HaveDependencyOnAny(rule.MayNotUse).GetResult();
        var offences = new List<string>();
        if (result.IsSuccessful) return offences;
        foreach (var offender in result.FailingTypes)
        {
            var used = new List<string>();
            foreach (var folder in rule.MayNotUse)
            {
                if (rule.Allows(offender, folder) || !Uses(offender, folder)) continue;
                var named = TypesIn(folder).Where(t => Uses(offender, t.FullName!)).Select(t => t.FullName!).ToList();
                used.AddRange(named.Count > 0 ? named : [$"something in {folder}"]);
            }
            if (used.Count > 0) offences.Add($"{offender.FullName} uses {string.Join(", ", used)}");
        }
        return offences;
    }

    private static bool Uses(Type type, string dependency) =>
        !AllTypes.Value.That()
            .ResideInNamespaceMatching("^" + Regex.Escape(type.Namespace ?? "") + "$").And().HaveName(type.Name)
            .ShouldNot().HaveDependencyOn(dependency).GetResult().IsSuccessful;

    private static IEnumerable<Type> TypesIn(string folder) =>
        Assemblies.SelectMany(a => a.GetTypes())
            .Where(t => !t.IsNested && t.Namespace is { } ns && (ns == folder || ns.StartsWith(folder + ".", StringComparison.Ordinal)));
}
