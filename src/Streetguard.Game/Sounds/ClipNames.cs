/*
 * Holds the string keys that tie a clip's maker to the code that asks for the clip. The makers in
 * GameClips hand a constant to Track.Finish, either directly, as UiClick does, or through the name
 * parameter of Gunshot, Footstep and Bark. Use the constants on both sides so that a renamed clip
 * stays in step. They are const, so a value is compiled into the assemblies that use it, and those
 * need a rebuild after a change.
 */
namespace Streetguard.Game.Sounds;

/// <summary>The names of the clips the game makes (<see cref="GameClips"/>). Lookups ignore case.</summary>
public static class ClipNames
{
    public const string GunPistol = "gun.pistol";
    public const string GunRifle = "gun.rifle";
    public const string GunSmg = "gun.smg";
    public const string GunShotgun = "gun.shotgun";
    public const string GunSniper = "gun.sniper";
    public const string GunSilenced = "gun.silenced";
    public const string Reload = "reload";
    public const string EmptyClick = "empty";
    public const string KnifeSwing = "knife";
    /// <summary>
    /// Four takes on one surface: Footstep receives a name and a variant number, and shifts pitch
    /// and timing a little per variant.
    /// </summary>
    public const string StepConcrete1 = "step.concrete.1";
    public const string StepConcrete2 = "step.concrete.2";
    public const string StepConcrete3 = "step.concrete.3";
    public const string StepConcrete4 = "step.concrete.4";
    public const string UiClick = "ui.click";
    public const string UiTab = "ui.tab";
    public const string Typewriter = "typewriter";
    public const string Coin = "coin";
    public const string LevelComplete = "stinger.complete";
    public const string LevelFailed = "stinger.failed";
    public const string GoCall = "voice.go";
    public const string BombBeep = "bomb.beep";
    public const string BulletImpact = "impact.bullet";
    public const string BodyHit = "hit.body";
    public const string DeathGrunt = "voice.death";
    public const string BarkCompanionShort = "bark.companion.short";
    public const string BarkCompanionMedium = "bark.companion.medium";
    public const string BarkCompanionLong = "bark.companion.long";
    public const string BarkEnemyShort = "bark.enemy.short";
    public const string BarkEnemyMedium = "bark.enemy.medium";
    public const string BarkEnemyLong = "bark.enemy.long";
    public const string AmbientCity = "ambient.city";
    public const string AmbientNight = "ambient.night";
    public const string MenuMusic = "music.menu";
}
