/*
 * Readies the model found under `player` and lets the villains mirror an animation. `OnCreate`
 * must fill `player` and `globals` before it calls `setCharacter`, which then stores the animator,
 * capsule and trigger in fields shared with the rest of the controller. Contact handlers are
 * registered both there and in `OnCreate`, so registration has to tolerate repeats.
 */
using System.Numerics;
using CanopyDash.Engine.Animation;
using CanopyDash.Engine.Physics;
using CanopyDash.Engine.Scenes;

namespace CanopyDash.Game.Runner;

public sealed partial class Controller
{
    private static readonly Vector3 ModelColliderCenter = new(0f, 2.15f, 0.04f);

    [NonSerialized] private Action<Collider>? enterHandler, exitHandler;

    /// <summary>
    /// Sets up the character model under "player": animator, rigid body, contact capsule and trigger
    /// relay. The model configured is always the one authored as "playerController".
    /// </summary>
    public void setCharacter(GameObject? playerMesh)
    {
        var model = player?.Transform.Find("playerController")?.GameObject;
        // Leaves before anything is written, so the fields keep their earlier values when the
        // player or its model is absent.
        if (model == null || player == null) return;
        model.Transform.SetParent(player.Transform);
        model.Transform.LocalPosition = Vector3.Zero;

        var animator = model.GetComponent<AnimationStateMachine>();
        if (animator != null)
        {
            // The controller is assigned before `PlayState` below, so that "lookAround" starts on
            // it; with none set, the animator keeps its own.
            if (playerRuntimeAnimController != null) animator.Controller = playerRuntimeAnimController;
            animator.ApplyRootMotion = false;
            playerAnimator = animator;
            PlayState(animator, "lookAround");
        }

        var body = model.GetComponent<Rigidbody>();
        if (body != null) body.IsKinematic = true;

        var capsule = model.GetComponent<CapsuleCollider>();
        if (capsule != null)
        {
            capsule.IsTrigger = true;
            capsule.Center = ModelColliderCenter;
            capsule.Radius = 0.79f;
            capsule.Height = 4.2f;
            characterCollider = capsule;
        }

        // Reusing a relay already on the model keeps its handler lists, which the duplicate check
        // relies on.
        var trigger = model.GetComponent<ColliderTrigger>() ?? model.AddComponent<ColliderTrigger>();
        characterColliderTrigger = trigger;
        RegisterContactHandlers(trigger);
        if (globals != null) globals.playerController = model;
    }

    /// <summary>Every contact must reach the runner exactly once, however often a character is set.</summary>
    private void RegisterContactHandlers(ColliderTrigger trigger)
    {
        enterHandler ??= OnCharacterColliderEnterTrigger;
        exitHandler ??= OnCharacterColliderExit;
        // When `OnCreate` has already registered this trigger, the call from `setCharacter` finds
        // both handlers and adds nothing.
        if (!trigger.OnEnter.Contains(enterHandler)) trigger.OnEnter.Add(enterHandler);
        if (!trigger.OnExit.Contains(exitHandler)) trigger.OnExit.Add(exitHandler);
    }

    /// <summary>The villains copy the runner's moves while they chase it.</summary>
    public void playVillainAnimation(string animName)
    {
        // Searches the scene only while an animator is missing; if the group isn't found, both
        // lookups give null and `PlayState` skips them.
        var group = villain1Animator == null || villain2Animator == null ? Scene?.Find("villians") : null;
        villain1Animator ??= group?.Transform.Find("Group/villain1")?.GameObject.GetComponent<AnimationStateMachine>();
        villain2Animator ??= group?.Transform.Find("Group/villain2")?.GameObject.GetComponent<AnimationStateMachine>();
        // Comes after the lookups, so a call outside the critical state still caches the animators
        // but plays nothing.
        if (!CriticalState) return;
        PlayState(villain1Animator, animName);
        PlayState(villain2Animator, animName);
    }
}
