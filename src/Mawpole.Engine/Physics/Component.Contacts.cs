using Mawpole.Engine.Physics;

namespace Mawpole.Engine.Core;

// The contact hooks of every component. They live with the physics that calls them and whose
// types they take, so nothing in the Core folder names the physics above it.
public abstract partial class Component
{
    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    protected internal virtual void OnTriggerStay(Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    protected internal virtual void OnControllerColliderHit(ControllerColliderHit hit)
    {
    }
}
