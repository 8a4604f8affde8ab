using Engine;
using Engine.Hosting;

return GameHost.Run(args, GameIdentity.HostOptions, () => new GameObject("GameStart").AddComponent<GameStart>(), StartUpWarmUp.Run);
