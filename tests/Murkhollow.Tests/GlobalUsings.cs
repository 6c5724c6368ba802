global using Random = Murkhollow.Engine.Random;
