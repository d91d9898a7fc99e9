// The engine's and the game's namespaces, one per folder, seen by every file of this project: a
// file names the types it uses without a using line for each folder. Which folder may use which
// is checked by the architecture test, not by these lines.
global using Skitter.Platform;
global using Skitter.Platform.Animation;
global using Skitter.Platform.App;
global using Skitter.Platform.Audio;
global using Skitter.Platform.Core;
global using Skitter.Platform.Diagnostics;
global using Skitter.Platform.Drawing;
global using Skitter.Platform.GameServices;
global using Skitter.Platform.Hosts;
global using Skitter.Platform.Input;
global using Skitter.Platform.Physics;
global using Skitter.Platform.Resources;
global using Skitter.Platform.Storage;
global using Skitter.Platform.Templates;
global using Skitter.Platform.Text;
global using Skitter.Platform.Tweens;
global using Skitter.Platform.UI;
global using Skitter.Platform.Video;
global using Skitter;
global using Skitter.App;
global using Skitter.Authoring;
global using Skitter.Autoplay;
global using Skitter.Core;
global using Skitter.Data;
global using Skitter.Enemies;
global using Skitter.Items;
global using Skitter.Player;
global using Skitter.Round;
global using Skitter.Services;
global using Skitter.UI;

// Files that also use the window library see its Color and Font too: these names mean the engine's.
global using Color = Skitter.Platform.Drawing.Color;
global using Font = Skitter.Platform.Drawing.Font;
