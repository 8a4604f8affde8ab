namespace GameData.Data;

/// <summary>The shop's pages; 1 to 5 are the ids of the page rows, <see cref="Define"/> asks for no page.</summary>
public enum ShopPageEnum
{
    Define = 0,
    Video = 1,
    Energy = 2,
    Sun = 3,
    Specials = 4,
    Diamond = 5,
}
