// The content's folders see each other: a level uses the models, the sounds and the kit freely.
global using Korvane.Game;
global using Korvane.Content.Mission;
global using Korvane.Content.Missions;
global using Korvane.Content.Models;
global using Korvane.Content.Scenes;
global using Korvane.Content.Showrooms;
global using Korvane.Content.Sounds;
global using Korvane.Content.Weapons;
