/*
 * Gives each lifecycle call its own bit, so one value holds a type's whole set; teardown tests
 * OnDisable and OnDestroy this way before it calls them.
 */
namespace Engine.Core;

/// <summary>The moments a behaviour type overrides; found once per type.</summary>
[Flags]
public enum LifecycleMoments
{
    None = 0,
    Awake = 1 << 0,
    OnEnable = 1 << 1,
    Start = 1 << 2,
    FixedUpdate = 1 << 3,
    Update = 1 << 4,
    LateUpdate = 1 << 5,
    OnDisable = 1 << 6,
    OnDestroy = 1 << 7,
    ApplicationPause = 1 << 8,
    ApplicationFocus = 1 << 9,
    ApplicationQuit = 1 << 10,
    TriggerEnter = 1 << 11,
    TriggerStay = 1 << 12,
    TriggerExit = 1 << 13,
    CollisionEnter = 1 << 14,
    CollisionStay = 1 << 15,
    CollisionExit = 1 << 16,
}
