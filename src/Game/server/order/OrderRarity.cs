/*
 * Grades an order; numbering starts at 1, so an unset value of 0 matches neither grade.
 */
namespace GameData.Data;

public enum OrderRarity
{
    commonly = 1,
    special = 2,
}
