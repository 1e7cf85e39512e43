namespace Infrastructure.Services;

/// <summary>Marks the game's infrastructure services.</summary>
public interface IService;
