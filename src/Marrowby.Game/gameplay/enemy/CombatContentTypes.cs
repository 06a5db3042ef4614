/*
 * Registers the classes behind combat content under the type names given as strings. Register is a
 * single chain of calls: RegisterAsset takes the config classes, RegisterComponent the animators,
 * scene entities, windows and widgets. It covers freezing, environment and screen effects as well
 * as enemies.
 */
using Marrowby.Platform.Assets;

namespace Code.Gameplay.Enemy;

/// <summary>The content types of combat and the wolves: their configs, view behaviours and the dens.</summary>
public static class CombatContentTypes
{
    /// <summary>
    /// Each name is a literal that matches its class name today, but renaming a class will not
    /// change it. Keep the literal as it is unless the content that uses the name changes too.
    /// </summary>
    public static void Register(ContentTypeRegistry registry) => registry
        .RegisterAsset<Configs.EnemyConfig>("EnemyConfig")
        .RegisterComponent<Behaviours.EnemyAnimator>("EnemyAnimator")
        .RegisterComponent<Spawners.Scene.EnemySpawnerSceneEntity>("EnemySpawnerSceneEntity")
        .RegisterComponent<Freezing.Behaviours.FreezingAnimator>("FreezingAnimator")
        .RegisterComponent<Environment.Scene.GateTriggerSceneEntity>("GateTriggerSceneEntity")
        .RegisterComponent<Environment.Scene.DefrostSceneEntity>("DefrostSceneEntity")
        .RegisterComponent<Environment.Behaviours.DefrostAnimator>("DefrostAnimator")
        .RegisterComponent<Environment.Behaviours.EnvironmentSnowAnimator>("EnvironmentSnowAnimator")
        .RegisterComponent<Environment.Behaviours.FrostShaderControllerDraft>("FrostShaderControllerDraft")
        .RegisterComponent<Code.UI.Windows.ScreenEffectWindow>("ScreenEffectWindow")
        .RegisterComponent<Combat.Behaviours.DamageNumbersAnimator>("DamageNumbersAnimator")
        .RegisterComponent<Code.UI.Widgets.DamageNumbersWidget>("DamageNumbersWidget")
        .RegisterComponent<Code.UI.Widgets.DamageNumbersWidgetAnimations>("DamageNumbersWidgetAnimations")
        .RegisterAsset<ScreenEffect.Configs.ScreenEffectConfig>("ScreenEffectConfig");
}
