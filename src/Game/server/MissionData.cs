/*
 * Declares an empty subtype of DataBase that adds no members.
 */
namespace GameData.Data;

public class MissionData : DataBase
{
}
