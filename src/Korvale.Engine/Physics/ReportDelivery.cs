namespace Korvale.Engine;

/// <summary>
/// Hands contact and trigger reports to every live component of an object. The object is checked
/// before each call, so once a callback destroys or deactivates it, the rest is skipped.
/// A fault in a callback is reported like any other step's fault.
/// </summary>
internal static class ReportDelivery
{
    public static void Contact(World world, SceneObject target, in Contact contact)
    {
        var components = target.Components;
        int n = components.Count;
        for (int i = 0; i < n && i < components.Count; i++)
        {
            if (target.IsDestroyed || !target.activeInHierarchy)
            {
                return;
            }
            var c = components[i];
            if (!c.Created || c.IsDestroyed)
            {
                continue;
            }
            try
            {
                c.OnContact(contact);
            }
            catch (Exception ex)
            {
                world.ReportFault(ex, c, "contact");
            }
        }
    }

    public static void TriggerEntry(World world, SceneObject target, Collider other)
    {
        var components = target.Components;
        int n = components.Count;
        for (int i = 0; i < n && i < components.Count; i++)
        {
            if (target.IsDestroyed || !target.activeInHierarchy)
            {
                return;
            }
            var c = components[i];
            if (!c.Created || c.IsDestroyed)
            {
                continue;
            }
            try
            {
                c.OnTriggerEntry(other);
            }
            catch (Exception ex)
            {
                world.ReportFault(ex, c, "trigger entry");
            }
        }
    }
}
