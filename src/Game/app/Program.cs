using Engine;
using Engine.Hosting;

// The first saved records are read at start-up; their type information is made at compile time.
RecordJson.UseTypeInfo(GameServer.SavedRecordJson.Default);

return GameHost.Run(args, GameIdentity.HostOptions, () => new GameObject("GameStart").AddComponent<GameStart>(), StartUpWarmUp.Run);
