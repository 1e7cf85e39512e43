namespace Infrastructure.Data;

/// <summary>Kinds of in-game money; stored by number.</summary>
public enum CurrencyType
{
    Dollar = 0,
    Xp = 1,
}
