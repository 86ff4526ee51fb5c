using Rondu.Content;

return ContentCommand.Run(args);
