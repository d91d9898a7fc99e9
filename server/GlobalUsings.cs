// The rule for player names, shared with the game.
global using Skitter.Shared;
