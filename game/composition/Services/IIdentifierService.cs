namespace Infrastructure.Services;

/// <summary>Run-local identifiers: 2, 3, 4, … (not stored).</summary>
public interface IIdentifierService
{
    int Next();
}
