// One palette for the whole game: the windows and the painters both say Theme.
global using Theme = Glint.Game.Art.Theme;
