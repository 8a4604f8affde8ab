using System.Runtime.CompilerServices;
using Engine;
using GameServer;

namespace Game.Tests.Support;

internal static class GameRecordJson
{
    // The suite reads and writes records as the shipped game does, through the generated type information.
    [ModuleInitializer]
    internal static void Install() => RecordJson.UseTypeInfo(SavedRecordJson.Default);
}
