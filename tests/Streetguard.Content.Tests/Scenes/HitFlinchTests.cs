using System.Globalization;
using System.Numerics;
using System.Text;
using Streetguard.Content.Scenes;
using Streetguard.Engine.Core;
using Streetguard.Engine.Hosting;
using Streetguard.Game;
using Streetguard.Game.Ai;
using Streetguard.Game.Platform.Kit;

namespace Streetguard.Content.Tests.Scenes;

/// <summary>
/// The hit flinch bends a struck soldier's drawn upper body for a moment and nothing else: the same fight, once with the
/// flinch and once without, runs frame for frame the same in everything the AI decides and does.
/// </summary>
public sealed class HitFlinchTests
{
    private sealed record Run(List<string> Trace, List<Quaternion> ChestAfterHits, List<Quaternion> ChestLater);

    private static Run Fight(bool flinch)
    {
        GameRun.Reset();
        try
        {
            using var host = new HeadlessHost();
            SceneCatalog.RegisterAll(host.Runtime.Scenes.Registry);
            host.Load(SkirmishScene.Name);
            host.Step();
            PlayerCore.Instance!.hitPoints = PlayerCore.Instance.maximumHitPoints = 1e6f;
            var npcs = GameObject.FindObjectsOfType<AI>().OrderBy(n => n.CreationIndex).ToList();
            foreach (var n in npcs) n.GetComponent<SoldierRig>()!.FlinchEnabled = flinch;

            var trace = new List<string>();
            var afterHits = new List<Quaternion>();
            var later = new List<Quaternion>();
            for (int frame = 0; frame < 60 * 12; frame++)
            {
                // Every half second from 2 s on, a light round from the player's side strikes the next NPC in turn.
                if (frame >= 120 && frame % 30 == 0)
                {
                    var npc = npcs[frame / 30 % npcs.Count];
                    var health = npc.HealthComponent!;
                    if (!health.IsDead)
                        health.ApplyDamage(new DamageInfo { Amount = 0.5f, Direction = Vector3.Normalize(new Vector3(1f, 0f, 0.4f)), Point = npc.Transform.Position });
                }
                host.Step();
                if (frame >= 120 && frame % 30 == 4) afterHits.Add(npcs[frame / 30 % npcs.Count].GetComponent<SoldierRig>()!.Parts!.Torso.Find("Chest")!.Rotation);
                // Later, unless another soldier's round has just struck it, the flinch is over.
                if (frame >= 120 && frame % 30 == 20)
                {
                    var rig = npcs[frame / 30 % npcs.Count].GetComponent<SoldierRig>()!;
                    later.Add(rig.FlinchBend() == (0f, 0f) ? rig.Parts!.Torso.Find("Chest")!.Rotation : Quaternion.Zero);
                }
                trace.Add(Line(frame, npcs));
            }
            return new Run(trace, afterHits, later);
        }
        finally
        {
            GameRun.Reset();
        }
    }

    private static string Line(int frame, List<AI> npcs)
    {
        var sb = new StringBuilder();
        sb.Append(frame).Append(' ').Append(PlayerCore.Instance!.hitPoints.ToString("R", CultureInfo.InvariantCulture));
        foreach (var n in npcs)
        {
            var p = n.Transform.Position;
            sb.Append(" | ").Append(n.Name).Append(' ')
              .Append(p.X.ToString("R", CultureInfo.InvariantCulture)).Append(',').Append(p.Z.ToString("R", CultureInfo.InvariantCulture)).Append(' ')
              .Append(n.Transform.Rotation.Y.ToString("R", CultureInfo.InvariantCulture)).Append(' ')
              .Append(n.attackTime.ToString("R", CultureInfo.InvariantCulture)).Append(' ')
              .Append(n.attackFinished ? 'F' : 's').Append(n.turning ? 'T' : '-').Append(n.target?.Name ?? "none").Append(' ')
              .Append(n.StateMachineComponent?.GetInteger(SoldierAnimator.AnimState) ?? -1).Append(' ')
              .Append(n.NpcWeaponComponent?.RoundsFired ?? -1).Append(' ')
              .Append(n.HealthComponent!.hitPoints.ToString("R", CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    [Fact]
    public void A_flinch_bends_the_struck_upper_body_briefly_and_leaves_every_AI_decision_and_its_timing_unchanged()
    {
        var with = Fight(flinch: true);
        var without = Fight(flinch: false);

        Assert.Equal(without.Trace.Count, with.Trace.Count);
        for (int i = 0; i < with.Trace.Count; i++)
            Assert.True(without.Trace[i] == with.Trace[i], $"the runs part at frame {i}:\n  without: {without.Trace[i]}\n  with:    {with.Trace[i]}");

        // The flinch is real: a few frames after each hit the struck soldier's chest is bent away from the unflinched pose...
        int bent = with.ChestAfterHits.Zip(without.ChestAfterHits).Count(p => AngleBetween(p.First, p.Second) > 3f);
        Assert.True(bent >= with.ChestAfterHits.Count * 3 / 4, $"{bent} of {with.ChestAfterHits.Count} hits bent the chest");
        // ...and a quarter second later it is back where it would have been.
        var settled = with.ChestLater.Zip(without.ChestLater).Where(p => p.First != Quaternion.Zero && p.Second != Quaternion.Zero).ToList();
        Assert.True(settled.Count >= with.ChestLater.Count / 2, $"only {settled.Count} of {with.ChestLater.Count} looks found the flinch over");
        Assert.All(settled, p => Assert.True(AngleBetween(p.First, p.Second) < 0.01f));
    }

    private static float AngleBetween(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))));
        return 2f * MathF.Acos(dot) * 180f / MathF.PI;
    }
}
