namespace Snackwick.Engine;

public abstract partial class Behaviour
{
    // Contact handlers reach every live behaviour of the collider's object and of its body's object,
    // enabled or not, so a disabled script can switch itself on in response to a contact.

    /// <summary>A collider of this object (or of this body) began touching another.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>A contact that began earlier has ended (not sent when either collider is disabled or destroyed).</summary>
    protected internal virtual void OnCollisionExit(Collision collision) { }

    /// <summary>A trigger and another collider began to overlap; <paramref name="other"/> is the other side.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>The overlap ended (not sent when either collider is disabled or destroyed).</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }
}
