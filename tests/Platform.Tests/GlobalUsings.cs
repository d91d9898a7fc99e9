// Files that also use the window library see its Color and Font too: these names mean the engine's.
global using Color = Skitter.Platform.Drawing.Color;
global using Font = Skitter.Platform.Drawing.Font;
