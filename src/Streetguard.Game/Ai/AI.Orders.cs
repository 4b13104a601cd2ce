using System.Collections;
using Streetguard.Engine.Audio;
using Streetguard.Engine.Core;
using Streetguard.Game.Platform.Kit;
using Streetguard.Game.Platform.Minimap;
using Streetguard.Game.State;

namespace Streetguard.Game.Ai;

// The companion's orders and answers (with the joke for a player who keeps pressing use), every NPC's
// footsteps, and the end of an NPC that falls without a rag-doll, where the mission's kill counter rises.
public sealed partial class AI
{
    /// <summary>
    /// The player's use control on this NPC: toggles follow and stay (at most every 0.5 s), turns to the
    /// player, answers, and counts quick orders towards the joke.
    /// </summary>
    public void CommandNPC()
    {
        float now = Time.Now;
        if (factionNum == 1 && followOnUse && now > commandedTime + 0.5f)
        {
            cancelRotate = false;
            orderedMove = false;
            commandedTime = now;
            if (attackFinished && !turning && playerNode != null) StartTurn(playerNode.Position, 10f, 2f, attacking: false);

            bool jokeQuiet = jokeFx == null || jokePlaying + jokeFx.Length < now;
            if (followPlayer)
            {
                if ((stayFx1 != null || stayFx2 != null) && jokeQuiet) PlayVoice(Rng.Value > 0.5f ? stayFx1 : stayFx2);
                // Its home becomes where it stands, so the watch keeps it there.
                startPosition = Transform.Position;
                followPlayer = false;
            }
            else
            {
                if ((followFx1 != null || followFx2 != null) && jokeQuiet) PlayVoice(Rng.Value > 0.5f ? followFx1 : followFx2);
                followPlayer = true;
            }
        }

        if (jokeFx == null || factionNum != 1 || !followOnUse) return;
        if (jokeCount == 0) talkedTime = now;
        if (now < talkedTime + 0.5f)
        {
            talkedTime = now;
            jokeCount++;
            if (jokeCount <= jokeActivate) return;
            var joke = jokeFx2 == null ? jokeFx : Rng.Value > 0.5f ? jokeFx : jokeFx2;
            PlayVoice(joke);
            jokePlaying = now;
            jokeCount = 0;
        }
        else jokeCount = 0;
    }

    /// <summary>
    /// Plays a line on the voice source: the clip once, pitch in [0.94, 1], fully 3D unless
    /// <paramref name="spatialBlend"/> says otherwise, at <paramref name="volume"/> when given. An unset clip plays nothing.
    /// </summary>
    internal void PlayVoice(AudioClip? clip, float? volume = null, float spatialBlend = 1f)
    {
        if (clip == null || vocalFx == null || vocalFx.IsDestroyed) return;
        if (volume is { } v) vocalFx.Volume = v;
        vocalFx.Clip = clip;
        vocalFx.Pitch = Rng.Range(0.94f, 1f);
        vocalFx.SpatialBlend = spatialBlend;
        vocalFx.Play();
        if (captions != null && !captions.IsDestroyed) captions.Said(clip, vocalFx);
    }

    /// <summary>A footstep every <see cref="stepInterval"/> seconds while walking or running; polls every frame while standing.</summary>
    private IEnumerator PlayFootSteps()
    {
        while (true)
        {
            if (footSteps.Count > 0 && stepInterval > 0f && footstepsFx != null && !footstepsFx.IsDestroyed)
            {
                footstepsFx.Pitch = 1f;
                footstepsFx.Volume = footStepVol;
                footstepsFx.PlayOneShot(footSteps[Rng.Range(0, footSteps.Count)]);
            }
            yield return stepInterval > 0f ? stepWait.For(stepInterval) : null;
        }
    }

    /// <summary>Death without a rag-doll: counts the kill, hides the map marker and plays the fall.</summary>
    public void OnEnemyDeath()
    {
        Log.Info("Enemy Are Died....");
        Constant.killEnemy += 1;
        var marker = GetComponent<MinimapMarker>();
        if (marker != null)
        {
            marker.Hide();
            Log.Info("Hide Mape Image....");
        }
        SetAnimState(4);
        StateMachineComponent?.SetTrigger(SoldierAnimator.DeathTrigger);
    }

    /// <summary>The companion's death: the fall, without counting a kill.</summary>
    public void OnCompanionDeath()
    {
        Log.Info("Enemy Are Died....");
        SetAnimState(4);
        StateMachineComponent?.SetTrigger(SoldierAnimator.DeathTrigger);
    }
}
