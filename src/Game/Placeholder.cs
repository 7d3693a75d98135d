namespace Shadowline.Game;
