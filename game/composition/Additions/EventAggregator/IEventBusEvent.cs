namespace Additions.EventAggregator;

/// <summary>Marks a type as an event of the <see cref="EventBus"/>.</summary>
public interface IEventBusEvent;
