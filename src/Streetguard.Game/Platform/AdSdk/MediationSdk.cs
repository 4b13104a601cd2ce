using Streetguard.Engine.Core;

namespace Streetguard.Game.Platform.AdSdk;

/// <summary>Entry point of the advert mediation service: its single agent for the running engine.</summary>
public static class MediationSdk
{
    private static MediationAgent? agent;

    /// <summary>The agent; a new engine runtime gets a fresh one.</summary>
    public static MediationAgent Agent
    {
        get
        {
            var rt = Runtime.Current;
            if (agent == null || agent.Runtime != rt) agent = new MediationAgent(rt);
            return agent;
        }
    }

    /// <summary>Forgets the agent, as at process start.</summary>
    internal static void Reset() => agent = null;
}
