// The start-up spine names the gesture module without its namespace.
global using GameModule;
