Console.WriteLine("usage: starlight-data import|export|lint|serve");
return 0;
