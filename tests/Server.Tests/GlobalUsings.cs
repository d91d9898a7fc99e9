// The engine namespace these tests use (the online games client).
global using Skitter.Platform.GameServices;
