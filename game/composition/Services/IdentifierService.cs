/*
 * Increments a counter before returning it, so the first identifier is 2.
 */
namespace Infrastructure.Services;

public sealed class IdentifierService : IIdentifierService
{
    private int _lastId = 1;

    public int Next() => ++_lastId;
}
