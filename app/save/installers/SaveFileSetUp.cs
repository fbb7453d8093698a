using App.Utilities;
using Autofac;
using Platform.Storage;

namespace App.Systems.SaveData.Installers;

/// <summary>The one set-up of the save-file store that every file-backed repository asks for: our record contracts.</summary>
internal static class SaveFileSetUp
{
    public static void RegisterInitializer(ContainerBuilder builder)
        => builder.Register(context =>
            {
                var store = context.Resolve<SaveFileStore>();
                return new ES3Initializer(() => store.AddJsonTypeInfoResolver(SaveDataJsonContext.Default));
            })
            .AsSelf()
            .SingleInstance()
            .IfNotRegistered(typeof(ES3Initializer));
}
