namespace Korvale.Engine;

/// <summary>
/// Hands contact and trigger reports to every live component of an object. The object is checked
/// before each call, so once a callback destroys or deactivates it, the rest is skipped.
/// A fault in a callback is reported like any other step's fault.
/// </summary>
internal static class ReportDelivery
{
    public static void Contact(World world, SceneObject target, in Contact contact) =>
        Deliver(world, target, contact, static (c, report) => c.OnContact(report), "contact");

    public static void TriggerEntry(World world, SceneObject target, Collider other) =>
        Deliver(world, target, other, static (c, collider) => c.OnTriggerEntry(collider), "trigger entry");

    private static void Deliver<T>(World world, SceneObject target, T report, Action<Component, T> call, string step)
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
                call(c, report);
            }
            catch (Exception ex)
            {
                world.ReportFault(ex, c, step);
            }
        }
    }
}
