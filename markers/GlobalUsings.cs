global using Ovarek.Engine;
