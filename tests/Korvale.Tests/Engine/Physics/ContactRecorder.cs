/*
 * Turns physics callbacks into data a test can compare: lists keep the details, journal lines keep
 * the order across objects. Journal starts as null, so it must be set before the first callback.
 */
using Korvale.Engine;

namespace Korvale.Tests.Engine.Physics;

/// <summary>Writes every contact and trigger entry its object receives into a shared journal.</summary>
internal sealed class ContactRecorder : Component
{
    public List<string> Journal = null!;
    public List<Contact> Contacts = new();
    public List<Collider> Entries = new();
    public Action<ContactRecorder, Contact>? OnContactAction;
    public Action<ContactRecorder, Collider>? OnEntryAction;

    protected internal override void OnContact(Contact contact)
    {
        // Stored before the action runs, so an action sees a count of 1 during the first contact.
        Contacts.Add(contact);
        Journal.Add($"{sceneObject.name} touches {contact.otherObject.name}");
        OnContactAction?.Invoke(this, contact);
    }

    protected internal override void OnTriggerEntry(Collider other)
    {
        Entries.Add(other);
        Journal.Add($"{sceneObject.name} enters {other.sceneObject.name}");
        OnEntryAction?.Invoke(this, other);
    }

    /// <summary>
    /// Gives a clone empty lists of its own; Journal is left alone, so copies write to the same
    /// journal.
    /// </summary>
    protected internal override void OnCloned()
    {
        Contacts = new List<Contact>();
        Entries = new List<Collider>();
    }
}
