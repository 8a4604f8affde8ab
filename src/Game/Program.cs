/*
 * Starts the host with a callback that creates the GameStart object.
 */
using Engine;
using Engine.Hosting;

return GameHost.Run(args, () => new GameObject("GameStart").AddComponent<GameStart>());
