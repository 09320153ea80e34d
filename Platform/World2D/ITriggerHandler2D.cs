namespace Platform.World2D;

/// <summary>Told when a collider of this behaviour's object starts and stops overlapping another where one of
/// the two is a trigger; each start and each stop is reported once.</summary>
public interface ITriggerHandler2D
{
    void OnTriggerEnter2D(Collider2D other) { }

    void OnTriggerExit2D(Collider2D other) { }
}
