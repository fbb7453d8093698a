namespace Platform.Physics;

// Physics callbacks. A behaviour on a collider's object, or on the object of the collider's rigid body, that
// implements one of these hears about that collider after each fixed step, once per pair and transition.

public interface ITriggerEnterHandler
{
    void OnTriggerEnter(Collider other);
}

public interface ITriggerStayHandler
{
    void OnTriggerStay(Collider other);
}

public interface ITriggerExitHandler
{
    void OnTriggerExit(Collider other);
}

public interface ICollisionEnterHandler
{
    /// <summary>The collision object is reused: read it during the call, do not keep it.</summary>
    void OnCollisionEnter(Collision collision);
}

public interface ICollisionStayHandler
{
    /// <summary>The collision object is reused: read it during the call, do not keep it.</summary>
    void OnCollisionStay(Collision collision);
}

public interface ICollisionExitHandler
{
    /// <summary>The collision object is reused: read it during the call, do not keep it.</summary>
    void OnCollisionExit(Collision collision);
}
