using Snackwick.Engine;

/// <summary>How stations find the piece behind a touching collider: on the collider's object, else on the object of its body.</summary>
internal static class ContactTarget
{
    public static T? Find<T>(GameObject touching) where T : class
    {
        // Destroyed, or a pooled piece already swallowed by another station in the same step.
        if (!touching.activeInHierarchy) return null;
        var own = touching.GetComponent<T>();
        if (own is not null) return own;
        var body = touching.GetComponentInParent<Rigidbody>();
        return body is null ? null : body.gameObject.GetComponent<T>();
    }

    /// <summary>The object that goes when a station swallows what touched it: the piece's body object.</summary>
    public static GameObject Root(GameObject touching)
    {
        var body = touching.GetComponentInParent<Rigidbody>();
        return body is null ? touching : body.gameObject;
    }
}
