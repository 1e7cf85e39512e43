using Infrastructure.Data;

using Infrastructure.Services;
namespace Infrastructure.SaveLoad;

/// <summary>Holds the application's one <see cref="PlayerProgress"/>; every progress service reads it through <see cref="Progress"/> on each call.</summary>
public interface IPlayerProgressService : IService
{
    PlayerProgress Progress { get; set; }
}
