// The one engine namespace the server compiles a file of (the player-name rule).
global using Skitter.Platform.GameServices;
