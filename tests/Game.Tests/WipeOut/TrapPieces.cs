/*
 * Builds ready-wired scene objects for the WipeOut tests, to be called while a host's scene is
 * being set up. Flamethrower puts its two effects and a zone from Detector under one object, and
 * Player makes the tagged body that such zones react to.
 */
using Engine;
using Engine.Effects;
using Game.WipeOut;

namespace Game.Tests.WipeOut;

/// <summary>Small stand-ins for the WipeOut traps' tests: a player body, detectors and flamethrowers with real effects.</summary>
internal static class TrapPieces
{
    /// <summary>A 1 m box body tagged "Player", its collider on a child object as a car's are.</summary>
    public static Rigidbody Player(Vector3 at)
    {
        var go = new GameObject("PlayerCar") { tag = "Player" };
        go.transform.position = at;
        var part = new GameObject("Body");
        part.transform.SetParent(go.transform, false);
        part.AddComponent<BoxCollider>().size = Vector3.One;
        var rb = go.AddComponent<Rigidbody>();
        // Without gravity the body stays at its height with no ground, and moves only as a test
        // places or pushes it.
        rb.useGravity = false;
        return rb;
    }

    /// <summary>
    /// The size is the edge of a cube centred on the given point, so the default 2 reaches 1 m to
    /// either side.
    /// </summary>
    public static PlayerDetectTrigger Detector(string name, Vector3 at, float size = 2f)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.AddComponent<BoxCollider>().size = new Vector3(size);
        return go.AddComponent<PlayerDetectTrigger>();
    }

    public static Flamethrower Flamethrower(string name, Vector3 at, bool onEnter = false)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var thrower = go.AddComponent<Flamethrower>();
        thrower.fireEffect = Effect("Fire", go.transform);
        thrower.prepareEffect = Effect("Warning", go.transform);
        thrower.playerDectector = Detector($"{name} Zone", at);
        // The zone already stands at its world position, so it keeps that while being parented.
        // The effects are parented without keeping theirs and sit at the thrower's origin.
        thrower.playerDectector.transform.SetParent(go.transform, true);
        thrower.activateOnPlayerEntered = onEnter;
        return thrower;
    }

    private static ParticleSystem Effect(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var ps = go.AddComponent<ParticleSystem>();
        // With playing on awake turned off, an effect that plays was started by the trap, which is
        // what the tests read from isPlaying.
        ps.main.playOnAwake = false;
        return ps;
    }
}
