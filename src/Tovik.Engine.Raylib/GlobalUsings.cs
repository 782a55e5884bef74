global using Tovik.Engine.Hosting;
